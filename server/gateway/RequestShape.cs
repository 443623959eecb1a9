using Google.Protobuf;
using Pivra.Server.Protocol;

namespace Pivra.Server.Gateway;

/// <summary>
/// What a request's bytes say before they are parsed: protobuf takes the last of two bodies and
/// reads a body of any size, so a request with more than one body, or a shot larger than any shot
/// can be, is refused from its field tags alone.
/// </summary>
internal static class RequestShape
{
    private static readonly HashSet<int> BodyFields = Request.Descriptor.Oneofs.Single(o => o.Name == "body").Fields.Select(f => f.FieldNumber).ToHashSet();

    /// <summary>The most bytes a fire request can take: each of its fields once, at its widest.</summary>
    public static readonly int MaxFireRequestBytes = new Request { Fire = new FireRequest { Angle = -1, Cost = long.MinValue } }.CalculateSize();

    /// <summary>Null when the request may be parsed; else why it is refused. Bytes that are no protobuf at all are left for the parser to refuse.</summary>
    public static string? Refusal(byte[] data)
    {
        var input = new CodedInputStream(data);
        var body = 0;
        try
        {
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                var field = WireFormat.GetTagFieldNumber(tag);
                if (BodyFields.Contains(field))
                {
                    if (body != 0) return "A request carries one body; this one has two.";
                    body = field;
                    if (field == Request.FireFieldNumber && data.Length > MaxFireRequestBytes)
                        return $"A fire request takes at most {MaxFireRequestBytes} bytes; this one has {data.Length}.";
                }
                input.SkipLastField();
            }
        }
        catch (InvalidProtocolBufferException)
        {
        }
        return null;
    }
}
