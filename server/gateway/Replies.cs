using Google.Protobuf;
using ioframework;
using Pivra.Server.Core;
using Pivra.Server.Protocol;

namespace Pivra.Server.Gateway;

/// <summary>The results the server answers requests with.</summary>
internal static class Replies
{
    public static Result Ok(Reply reply) => new(0, reply.ToByteArray());

    /// <summary>An error number with a Reply that says what went wrong.</summary>
    public static Result Fail(Error error, string message) =>
        new((ushort)error, new Reply { Message = message }.ToByteArray());

    public static byte[] Bytes(this Push push) => push.ToByteArray();
}
