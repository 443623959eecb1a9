namespace ioframework;

/// <summary>
/// Cuts length-prefixed frames out of a <see cref="CircularBuffer"/>. A frame's content is copied out
/// as soon as its bytes arrive, so a frame never has to fit into the buffer whole.
/// </summary>
public sealed class Extractor
{
    private bool _headerExtracted;
    private ushort _packageLen;
    private byte[] _body = Array.Empty<byte>();
    private ushort _alreadyExtractedLen;

    public Extractor(ushort packMaxSize)
    {
        PackageMaxSize = packMaxSize;
    }

    public ushort PackageMaxSize { get; }

    /// <summary>Where the warning of a broken stream goes; <see cref="Logger.Ins"/> when not set.</summary>
    public ILog? Log { get; set; }

    /// <summary>True while a frame's length field has been read and its content is still arriving.</summary>
    public bool InFrame => _headerExtracted;

    /// <summary>Complete frame contents (remaining byte and slice, without the length field), oldest first.</summary>
    public Queue<byte[]> Packages { get; } = new();

    /// <summary>Extracts every frame the buffer completes; returns Running when more bytes are needed, Failed on a broken stream.</summary>
    public PackerError Process(CircularBuffer buffer, ref int packagesCnt)
    {
        while (true)
        {
            if (!_headerExtracted)
            {
                var header = ProcessHeader(buffer);
                if (header != PackerError.Success) return header;
            }

            if (ProcessBody(buffer) == PackerError.Running) return PackerError.Running;

            packagesCnt++;
            Packages.Enqueue(_body);
            Reset();
        }
    }

    public PackerError ProcessHeader(CircularBuffer buffer)
    {
        if (buffer.ReadableSize < WireFormat.LengthSize) return PackerError.Running;

        var length = (ushort)(buffer.Buffer[buffer.Head] | (buffer.Buffer[buffer.Head + 1] << 8));
        _packageLen = length;
        if (PackageMaxSize < length)
        {
            (Log ?? Logger.Ins).Warn("Processing buffer size : {0} bytes,  bigger than {1} bytes!", length, PackageMaxSize);
            return PackerError.Failed;
        }

        _body = length == 0 ? Array.Empty<byte>() : new byte[length];
        buffer.MoveByRead(WireFormat.LengthSize);
        _headerExtracted = true;
        return PackerError.Success;
    }

    public PackerError ProcessBody(CircularBuffer buffer)
    {
        var k = Math.Min(_packageLen - _alreadyExtractedLen, buffer.ReadableSize);
        if (k > 0)
        {
            Array.Copy(buffer.Buffer, buffer.Head, _body, _alreadyExtractedLen, k);
            buffer.MoveByRead(k);
            _alreadyExtractedLen = (ushort)(_alreadyExtractedLen + k);
        }
        return _alreadyExtractedLen == _packageLen ? PackerError.Success : PackerError.Running;
    }

    public void Reset()
    {
        _headerExtracted = false;
        _packageLen = 0;
        _body = Array.Empty<byte>();
        _alreadyExtractedLen = 0;
    }
}
