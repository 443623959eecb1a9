using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pivra.Presentation.Tests")]
