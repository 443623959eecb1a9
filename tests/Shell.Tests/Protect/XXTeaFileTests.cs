/*
 * Tests text files saved with XXTEA: a 16-byte head followed by the ciphertext of the UTF-8 text.
 * The head is a nine-byte tag, three fixed bytes and the ciphertext length as a little-endian
 * integer. Tests save through XXTeaFile or Util, inspect or damage the bytes on disk, and load
 * again. Loading returns an empty string for every failure, so the log captured by ProtectFolder
 * is what separates a damaged file from a missing or empty one.
 */
using System.Buffers.Binary;
using System.Text;
using PivraEngine;

namespace GameShell.Tests.Protect;

public class XXTeaFileTests
{
    private static readonly byte[] Tag = "EncryptXX"u8.ToArray();

    /// <summary>
    /// The ciphertext length is the UTF-8 length rounded up to four, plus four for the length word;
    /// empty text gives none. The last row has 11 + 5 + 6 + 4 = 26 bytes, padded to 28, so 32.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 8)]
    [InlineData("abcd", 8)]
    [InlineData("abcde", 12)]
    [InlineData("中", 8)]          // 3 UTF-8 bytes
    [InlineData("中文", 12)]       // 6 UTF-8 bytes
    [InlineData("score=1200\nname=玩家😀", 32)]
    public void Saved_file_is_the_head_then_the_ciphertext_and_reads_back(string text, int cipherLength)
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("settings.dat");
        XXTeaFile.SaveFileByXXTea(path, text);

        var file = File.ReadAllBytes(path);
        Assert.Equal(16 + cipherLength, file.Length);
        Assert.Equal(Tag, file[..9]);
        Assert.Equal(new byte[] { 0x00, 0xCC, 0xCC }, file[9..12]);
        Assert.Equal(cipherLength, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(12)));
        // The body must equal a direct call to the cipher, which ties the file format to the UTF-8
        // bytes of both text and key.
        Assert.Equal(XXTEA.Encrypt(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(XXTeaFile.s_strKey)), file[16..]);

        Assert.Equal(text, XXTeaFile.LoadFileByXXTea(path));
        Assert.Empty(folder.Lines(LogType.Error));
    }

    [Fact]
    public void Util_entry_points_write_and_read_the_same_format_and_create_the_folder()
    {
        using var folder = new ProtectFolder();
        // Neither user nor 1001 exists yet, so saving has to create both levels.
        var path = folder.PathOf("user/1001/account.dat");
        Util.SaveFileByXXTea(path, "account=张三");
        Assert.Equal("account=张三", XXTeaFile.LoadFileByXXTea(path));
        XXTeaFile.SaveFileByXXTea(path, "x");
        Assert.Equal("x", Util.LoadFileByXXTea(path));
        // The first text is 14 bytes, which makes a 36-byte file; the shorter one needs only 24,
        // so leftovers from an overwrite without truncation would show.
        Assert.Equal(16 + 8, new FileInfo(path).Length); // the longer old file is fully replaced
    }

    [Fact]
    public void A_missing_file_reads_as_empty_without_a_log_line()
    {
        using var folder = new ProtectFolder();
        Assert.Equal("", XXTeaFile.LoadFileByXXTea(folder.PathOf("none.dat")));
        Assert.Empty(folder.Lines(LogType.Error));
        Assert.Empty(folder.Lines(LogType.Log));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(15)]
    public void A_file_shorter_than_its_head_is_a_read_failure(int length)
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("short.dat");
        // The tag and 16 zeros are cut to the wanted length: an empty file, the bare tag, and a
        // head one byte short.
        File.WriteAllBytes(path, Tag.Concat(new byte[16]).Take(length).ToArray());

        Assert.Equal("", XXTeaFile.LoadFileByXXTea(path));
        var line = Assert.Single(folder.Lines(LogType.Error));
        Assert.Contains("[Error]read " + path + " error:", line);
    }

    [Fact]
    public void A_damaged_ciphertext_is_a_read_failure_not_garbage_past_the_end()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("damaged.dat");
        XXTeaFile.SaveFileByXXTea(path, "some saved text");
        var file = File.ReadAllBytes(path);
        // The 15-byte text has 20 bytes of ciphertext. The cut leaves 16 while the head still says
        // 20.
        File.WriteAllBytes(path, file[..^4]); // the last word (which carries the length) cut off

        Assert.Equal("", XXTeaFile.LoadFileByXXTea(path));
        Assert.Contains("read " + path + " error:", Assert.Single(folder.Lines(LogType.Error)));
    }

    [Fact]
    public void Exactly_the_head_reads_as_empty()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("head.dat");
        XXTeaFile.SaveFileByXXTea(path, "");
        // Empty text has no ciphertext, so a bare head is a valid file, unlike the 15 bytes
        // refused above.
        Assert.Equal(16, new FileInfo(path).Length);
        Assert.Equal("", XXTeaFile.LoadFileByXXTea(path));
        Assert.Empty(folder.Lines(LogType.Error));
    }
}
