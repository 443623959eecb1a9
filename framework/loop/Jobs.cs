namespace ioframework;

/// <summary>A unit of work run once on the loop thread.</summary>
public interface IJob
{
    void Do();
}

/// <summary>A job that calls a callable with no argument.</summary>
public sealed class Job : IJob
{
    public Job(Action procedure) => Procedure = procedure ?? throw new ArgumentNullException(nameof(procedure));

    public Action Procedure { get; }

    public void Do() => Procedure();
}

/// <summary>The one-argument form: calls <see cref="Procedure"/> with <see cref="Param"/>.</summary>
public sealed class Job<T> : IJob
{
    public Job(Action<T> procedure, T param)
    {
        Procedure = procedure ?? throw new ArgumentNullException(nameof(procedure));
        Param = param;
    }

    public Action<T> Procedure { get; }
    public T Param { get; }

    public void Do() => Procedure(Param);
}
