using Pivra.Server.Protocol;

namespace Pivra.Server.Core;

/// <summary>A table's answer to one message: a reply, or an error number with what went wrong.</summary>
internal readonly record struct TableAnswer(Error Error, string Message, Reply? Reply)
{
    public bool Ok => Error == Error.Ok;

    public static TableAnswer Success(Reply reply) => new(Error.Ok, string.Empty, reply);

    public static TableAnswer Fail(Error error, string message) => new(error, message, null);
}
