namespace GameShell;

/// <summary>
/// XXTEA (corrected block TEA) over 32-bit words, and a byte-level form that carries the plain
/// length as an extra last word so any byte count round-trips.
/// </summary>
public static class XXTEA
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>Enciphers <paramref name="Data"/>; the result is 4 × (ceil(length / 4) + 1) bytes long.
    /// Only the first 16 bytes of <paramref name="Key"/> are used; a shorter key is padded with zeros.</summary>
    public static byte[] Encrypt(byte[] Data, byte[] Key)
    {
        ArgumentNullException.ThrowIfNull(Data);
        ArgumentNullException.ThrowIfNull(Key);
        if (Data.Length == 0) return Data;
        return ToByteArray(Encrypt(ToUInt32Array(Data, true), KeyWords(Key)), false);
    }

    /// <summary>Deciphers what <see cref="Encrypt(byte[], byte[])"/> wrote. Throws
    /// <see cref="InvalidDataException"/> when the deciphered length word points past the data
    /// (a wrong key or a damaged text).</summary>
    public static byte[] Decrypt(byte[] Data, byte[] Key)
    {
        ArgumentNullException.ThrowIfNull(Data);
        ArgumentNullException.ThrowIfNull(Key);
        if (Data.Length == 0) return Data;
        return ToByteArray(Decrypt(ToUInt32Array(Data, false), KeyWords(Key)), true);
    }

    /// <summary>Enciphers <paramref name="v"/> in place with key words k[0..3] and returns it; fewer than two words are left as they are.</summary>
    public static uint[] Encrypt(uint[] v, uint[] k)
    {
        ArgumentNullException.ThrowIfNull(v);
        var key = FourWords(k);
        int n = v.Length;
        if (n < 2) return v;
        uint z = v[n - 1], y, sum = 0;
        int rounds = 6 + 52 / n;
        while (rounds-- > 0)
        {
            sum = unchecked(sum + Delta);
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = unchecked(v[p] += Mx(z, y, sum, key, p, e));
            }
            y = v[0];
            z = unchecked(v[n - 1] += Mx(z, y, sum, key, p, e));
        }
        return v;
    }

    /// <summary>Deciphers <paramref name="v"/> in place and returns it; fewer than two words are left as they are.</summary>
    public static uint[] Decrypt(uint[] v, uint[] k)
    {
        ArgumentNullException.ThrowIfNull(v);
        var key = FourWords(k);
        int n = v.Length;
        if (n < 2) return v;
        uint z, y = v[0];
        int rounds = 6 + 52 / n;
        uint sum = unchecked((uint)rounds * Delta);
        while (sum != 0)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = unchecked(v[p] -= Mx(z, y, sum, key, p, e));
            }
            z = v[n - 1];
            y = unchecked(v[0] -= Mx(z, y, sum, key, p, e));
            sum = unchecked(sum - Delta);
        }
        return v;
    }

    /// <summary>Packs bytes little-endian into words (zero-filled at the end); with
    /// <paramref name="IncludeLength"/> one more word holds the byte count.</summary>
    public static uint[] ToUInt32Array(byte[] Data, bool IncludeLength)
    {
        ArgumentNullException.ThrowIfNull(Data);
        int words = (Data.Length + 3) / 4;
        var result = new uint[IncludeLength ? words + 1 : words];
        for (int i = 0; i < Data.Length; i++)
            result[i >> 2] |= (uint)Data[i] << ((i & 3) << 3);
        if (IncludeLength) result[words] = (uint)Data.Length;
        return result;
    }

    /// <summary>Unpacks words little-endian into bytes. With <paramref name="IncludeLength"/> the last
    /// word is the byte count, which must fit in the words before it, else
    /// <see cref="InvalidDataException"/>.</summary>
    public static byte[] ToByteArray(uint[] Data, bool IncludeLength)
    {
        ArgumentNullException.ThrowIfNull(Data);
        long count;
        if (IncludeLength)
        {
            if (Data.Length == 0) return Array.Empty<byte>();
            count = Data[^1];
            long room = 4L * (Data.Length - 1);
            if (count > room)
                throw new InvalidDataException($"the length word ({count}) points past the data ({room} bytes)");
        }
        else
        {
            count = 4L * Data.Length;
        }
        var result = new byte[count];
        for (int i = 0; i < result.Length; i++)
            result[i] = (byte)(Data[i >> 2] >> ((i & 3) << 3));
        return result;
    }

    private static uint[] KeyWords(byte[] key) => FourWords(ToUInt32Array(key, false));

    private static uint[] FourWords(uint[] k)
    {
        ArgumentNullException.ThrowIfNull(k);
        if (k.Length >= 4) return k;
        var padded = new uint[4];
        k.CopyTo(padded, 0);
        return padded;
    }

    private static uint Mx(uint z, uint y, uint sum, uint[] k, int p, uint e) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z)));
}
