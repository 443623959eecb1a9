namespace Pivra.Bench;

/// <summary>One benchmark suite, run by name: <c>dotnet run -c Release --project bench -- NAME</c>.</summary>
public interface IBenchSuite
{
    string Name { get; }
    void Run(BenchReport report);
}
