/*
 * Tests the XXTEA cipher at its three levels: encryption of word arrays, packing of bytes into
 * words, and the byte functions that combine the two. Known answers fix the exact output, because
 * a round trip alone would also pass with a wrong but reversible cipher. The remaining tests set
 * the edges: inputs too short to encrypt, impossible length words, padding, key length and empty
 * input.
 */
using System.Text;

namespace GameShell.Tests.Protect;

public class XXTeaTests
{
    // Expected words come from a separate implementation of the published block cipher; the first
    // row is the widely quoted all-zero vector.
    public static TheoryData<uint[], uint[], uint[]> WordVectors => new()
    {
        { new uint[] { 0, 0 }, new uint[] { 0, 0, 0, 0 }, new uint[] { 0x053704ab, 0x575d8c80 } },
        { new uint[] { 0x01020304, 0x05060708 }, new uint[] { 0, 0, 0, 0 }, new uint[] { 0xe6911910, 0x0c35dcda } },
        { new uint[] { 0, 0 }, new uint[] { 0x00010203, 0x04050607, 0x08090a0b, 0x0c0d0e0f }, new uint[] { 0x93effe61, 0xe8acd400 } },
        { new uint[] { 0x01234567, 0x89abcdef, 0xfedcba98 }, new uint[] { 0x9e3779b9, 0x12345678, 0xffffffff, 0x00000001 },
          new uint[] { 0x3764db27, 0x29f776ed, 0xdb061ad6 } },
        { new uint[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, new uint[] { 1, 2, 3, 4 },
          new uint[] { 0xeab0165b, 0x4995f01c, 0x767822f8, 0x8d54192c, 0xa157028c, 0xf0656823, 0x663f4412,
                       0x436946c9, 0x5988e6ca, 0xbe47b453, 0x402d8b21, 0xaad82de3, 0xc4eadf75 } },
    };

    [Theory]
    [MemberData(nameof(WordVectors))]
    public void Word_cipher_matches_known_answers_and_deciphers_back(uint[] plain, uint[] key, uint[] cipher)
    {
        // Encrypt overwrites the array it is given, so a clone keeps the plain words for the
        // comparison at the end.
        var v = (uint[])plain.Clone();
        var returned = XXTEA.Encrypt(v, key);
        // The returned array is the argument itself, not a copy; callers must not expect their
        // input to survive.
        Assert.Same(v, returned);
        Assert.Equal(cipher, v);
        XXTEA.Decrypt(v, key);
        Assert.Equal(plain, v);
    }

    /// <summary>
    /// XXTEA mixes each word with its neighbours and is defined from two words up, so shorter
    /// arrays come back unchanged in both directions.
    /// </summary>
    [Theory]
    [InlineData(new uint[0])]
    [InlineData(new uint[] { 0xdeadbeef })]
    public void Fewer_than_two_words_are_left_alone(uint[] v)
    {
        var copy = (uint[])v.Clone();
        Assert.Equal(copy, XXTEA.Encrypt(v, new uint[] { 1, 2, 3, 4 }));
        Assert.Equal(copy, XXTEA.Decrypt(v, new uint[] { 1, 2, 3, 4 }));
    }

    [Fact]
    public void Packing_is_little_endian_with_the_byte_count_as_last_word()
    {
        // Bytes 1 to 4 fill the first word with the lowest byte first, 5 is padded with zeros in
        // the second, and the flag appends the count 5. Without the flag the padding could not be
        // told from data.
        Assert.Equal(new uint[] { 0x04030201, 0x00000005, 5 }, XXTEA.ToUInt32Array(new byte[] { 1, 2, 3, 4, 5 }, true));
        Assert.Equal(new uint[] { 0x04030201, 0x00000005 }, XXTEA.ToUInt32Array(new byte[] { 1, 2, 3, 4, 5 }, false));
        // Without the flag every word is data, so the 5 turns into four bytes. With it, in the
        // next line, the last word 3 is a count and the fourth byte is dropped.
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 0, 0, 0 }, XXTEA.ToByteArray(new uint[] { 0x04030201, 5 }, false));
        Assert.Equal(new byte[] { 1, 2, 3 }, XXTEA.ToByteArray(new uint[] { 0x04030201, 3 }, true));
    }

    /// <summary>
    /// One data word holds four bytes, so 5 is the first impossible length. 0xffffffff would be -1
    /// as a signed integer and could slip past a signed comparison.
    /// </summary>
    [Theory]
    [InlineData(5u)]
    [InlineData(0xffffffffu)]
    public void A_length_word_past_the_data_is_refused(uint length)
    {
        Assert.Throws<InvalidDataException>(() => XXTEA.ToByteArray(new uint[] { 0x04030201, length }, true));
    }

    // Ciphertext bytes from the same separate implementation.
    [Theory]
    [InlineData("abc", "key", "1299d05423328302")]
    [InlineData("hello", "0123456789abcdefXYZ", "44d8e1089d7b1a5c3077e18d")]
    [InlineData("中文", "k", "2a3a3812880af09cca00a841")]
    public void Byte_cipher_matches_known_answers(string text, string key, string hex)
    {
        // "abc" fills one word and the length word follows, so eight bytes or 16 hex digits. The
        // rows use keys both shorter and longer than 16 bytes.
        var cipher = XXTEA.Encrypt(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(key));
        Assert.Equal(hex, Convert.ToHexStringLower(cipher));
        Assert.Equal(text, Encoding.UTF8.GetString(XXTEA.Decrypt(cipher, Encoding.UTF8.GetBytes(key))));
    }

    /// <summary>
    /// Lengths are rounded up to four and gain one word: 5 becomes 8 + 4 = 12, and 8, already even,
    /// also becomes 12. Zero bytes stay zero, without a length word.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(8, 12)]
    [InlineData(9, 16)]
    [InlineData(1000, 1004)]
    public void Byte_ciphertext_is_one_word_longer_than_the_padded_text(int length, int cipherLength)
    {
        // The cast wraps at 256 and gives a varied pattern, so a lost or misplaced word would show
        // in the round trip.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 1)).ToArray();
        var key = Encoding.UTF8.GetBytes("a key");
        var cipher = XXTEA.Encrypt(data, key);
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(data, XXTEA.Decrypt(cipher, key));
    }

    [Fact]
    public void A_short_key_is_padded_with_zeros_and_only_sixteen_key_bytes_count()
    {
        var data = Encoding.UTF8.GetBytes("protected settings");
        // Three key bytes must act like the same three followed by thirteen zeros.
        Assert.Equal(
            XXTEA.Encrypt(data, new byte[] { 1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }),
            XXTEA.Encrypt(data, new byte[] { 1, 2, 3 }));
        // These keys differ only after their sixteenth byte, so the ciphertexts agree.
        Assert.Equal(
            XXTEA.Encrypt(data, Encoding.UTF8.GetBytes("0123456789abcdef-first")),
            XXTEA.Encrypt(data, Encoding.UTF8.GetBytes("0123456789abcdef-second")));
        // Here the sixteenth byte itself differs, which proves that the last counted byte really
        // is used.
        Assert.NotEqual(
            XXTEA.Encrypt(data, Encoding.UTF8.GetBytes("0123456789abcdeX")),
            XXTEA.Encrypt(data, Encoding.UTF8.GetBytes("0123456789abcdef")));
    }

    [Fact]
    public void An_empty_text_or_key_still_works()
    {
        // Empty text gives empty output, not a lone length word, and decrypting nothing gives
        // nothing back.
        Assert.Empty(XXTEA.Encrypt(Array.Empty<byte>(), new byte[] { 1 }));
        Assert.Empty(XXTEA.Decrypt(Array.Empty<byte>(), new byte[] { 1 }));
        var cipher = XXTEA.Encrypt(new byte[] { 42 }, Array.Empty<byte>());
        Assert.Equal(new byte[] { 42 }, XXTEA.Decrypt(cipher, Array.Empty<byte>()));
    }
}
