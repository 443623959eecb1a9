using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pivra.Framework.Tests")]
