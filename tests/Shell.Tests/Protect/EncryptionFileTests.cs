/*
 * Pins down the file format in which a header of thirteen equal stamps, derived from the file's
 * name, precedes the unchanged content. The first tests check the text cipher and the stamp length
 * computed from it. The rest write real files in a temporary ProtectFolder, stamp them with
 * SaveEncryption, read them back with LoadEncryption and inspect the bytes. Log checks go through
 * the same folder object, which keeps only lines that mention its path.
 */
using System.Text;
using PivraEngine;

namespace GameShell.Tests.Protect;

public class EncryptionFileTests
{
    [Fact]
    public void Text_cipher_is_its_own_inverse_and_a_matching_character_gives_zero()
    {
        var key = EncryptionFile.Key;
        // The 46 characters run through the 17-character key more than twice, so the wrap-around
        // is exercised.
        var name = "hall_lua.abdata-and-a-name-longer-than-the-key";
        var once = EncryptionFile.TextEncrypt(name, key);
        Assert.Equal(name, EncryptionFile.TextDecrypt(once, key));
        Assert.Equal(name[17] ^ key[0], once[17]); // the key repeats every 17 characters

        // A character XORed with itself gives zero, so the first three results are zero
        // characters. They must stay in the string and not end it; only the fourth, 'x' against
        // key[3], differs.
        var sameAsKey = key[..3] + "x";
        Assert.Equal(new byte[] { 0, 0, 0, (byte)('x' ^ key[3]) }, Encoding.UTF8.GetBytes(EncryptionFile.TextEncrypt(sameAsKey, key)));
    }

    [Theory]
    [InlineData("hall_ui.abda", 12)]     // 12 ASCII characters: a 156-byte header
    [InlineData("a.abdata", 8)]
    [InlineData("fish_lua.abdata", 15)]
    public void An_ascii_name_stamps_one_byte_per_character(string name, int stampLength)
    {
        // ASCII XOR ASCII stays below 128, which UTF-8 writes as one byte. Thirteen stamps then
        // make 13 * 8 = 104 bytes for a.abdata and 13 * 15 = 195 for fish_lua.abdata.
        Assert.Equal(stampLength, EncryptionFile.Stamp(name).Length);
        Assert.Equal(13L * stampLength, EncryptionFile.HeaderLength(name));
    }

    [Fact]
    public void A_stamped_file_is_thirteen_stamps_then_the_plain_bytes()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("hall_ui.abda");
        // 300 bytes cover all 256 values and then start again at 0, so a changed byte of any value
        // would show.
        var plain = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, plain);

        EncryptionFile.SaveEncryption(path);

        var file = File.ReadAllBytes(path);
        var stamp = EncryptionFile.Stamp("hall_ui.abda");
        Assert.Equal(156 + plain.Length, file.Length);
        // Stamp i occupies bytes i * 12 up to (i + 1) * 12, and the last one ends at 156 where the
        // content begins.
        for (int i = 0; i < 13; i++) Assert.Equal(stamp, file[(i * 12)..((i + 1) * 12)]);
        Assert.Equal(plain, file[156..]);
        Assert.Equal(plain, EncryptionFile.LoadEncryption(path));
    }

    [Fact]
    public void Stamping_a_stamped_file_changes_nothing_and_says_so()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("twice.abdata");
        File.WriteAllBytes(path, "PVAB payload"u8.ToArray());
        EncryptionFile.SaveEncryption(path);
        var once = File.ReadAllBytes(path);

        // The 12-byte content has become 168 bytes; stamping again without noticing would make it
        // 324 and bury the content behind two headers.
        EncryptionFile.SaveEncryption(path);

        Assert.Equal(once, File.ReadAllBytes(path));
        Assert.Contains(folder.Lines(LogType.Log), l => l.Contains("已经加过密：" + path));
    }

    [Fact]
    public void A_non_ascii_name_stamps_its_utf8_length()
    {
        using var folder = new ProtectFolder();
        var name = "大厅.abdata";
        var path = folder.PathOf(name);
        File.WriteAllBytes(path, new byte[] { 9, 8, 7 });
        EncryptionFile.SaveEncryption(path);

        // The stamp is measured in UTF-8 bytes, not characters. With an ASCII key the two Chinese
        // characters still take three bytes each after the XOR, so the nine-character name gives 2
        // * 3 + 7 = 13.
        var stampLength = Encoding.UTF8.GetByteCount(EncryptionFile.TextEncrypt(name, EncryptionFile.Key));
        Assert.Equal(13 * stampLength + 3, new FileInfo(path).Length);
        Assert.Equal(new byte[] { 9, 8, 7 }, EncryptionFile.LoadEncryption(path));
    }

    [Fact]
    public void A_renamed_file_with_a_stamp_of_the_same_length_still_reads()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("hall_aa.abdata");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        EncryptionFile.SaveEncryption(path);
        var moved = folder.PathOf("hall_bb.abdata");
        File.Move(path, moved);
        // Both names have 14 characters, so the header is 182 bytes under either. Reading depends
        // on that length, not on the stamp matching the new name.
        Assert.Equal(new byte[] { 1, 2, 3 }, EncryptionFile.LoadEncryption(moved));
    }

    [Fact]
    public void A_missing_file_gives_no_payload_and_a_log_line()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("gone.abdata");
        Assert.Null(EncryptionFile.LoadEncryption(path));
        // Saving must not create the missing file. It logs the same line as loading, hence the
        // count of two below.
        EncryptionFile.SaveEncryption(path);
        Assert.False(File.Exists(path));
        Assert.Equal(2, folder.Lines(LogType.Log).Count(l => l.Contains("(EncryptionFile)文件不存在：" + path)));
    }

    /// <summary>
    /// Nothing at all, a single stamp's length, and one byte less than the 156-byte header.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(155)]
    public void A_file_shorter_than_its_header_gives_no_payload_and_an_error(int length)
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("hall_ui.abda"); // header 156 bytes
        File.WriteAllBytes(path, new byte[length]);
        Assert.Null(EncryptionFile.LoadEncryption(path));
        Assert.Contains(path, Assert.Single(folder.Lines(LogType.Error)));
    }

    [Fact]
    public void A_file_of_exactly_the_header_has_an_empty_payload()
    {
        using var folder = new ProtectFolder();
        var path = folder.PathOf("hall_ui.abda");
        File.WriteAllBytes(path, new byte[156]);
        // Empty, not null: null is kept for files that could not be read. The zero bytes are no
        // real stamps, but the length is sufficient.
        Assert.Empty(EncryptionFile.LoadEncryption(path)!);
    }
}
