/*
 * Pins down the exact output of the static `Util` helpers for numbers, times, section text,
 * escapes, digests and conversions. Most tests are tables: a row holds an input and its expected
 * result, and the test body is a single comparison, so a new edge case is usually just a new row.
 * The text and byte helpers are checked against literal bytes or digests, which shows which
 * encoding a helper works in. The tests share no mutable state and can run in any order; only the
 * file digest test touches the disk, under a name of its own.
 */
using System.Text;

namespace GameShell.Tests;

public sealed class UtilTextTests
{
    /// <summary>
    /// The length that picks the unit includes the minus sign: up to 8 characters stay grouped, 9
    /// to 11 give M, 12 to 14 B, 15 to 17 T, and from 18 on the result is capped. So 12,345,678
    /// would stay grouped, while -12345678 has 9 characters and becomes -12.35M. The unit is picked
    /// before rounding, which is why 99,999,999,999 ends as 100000.00M and does not move up to B.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(99_999_999L, "99,999,999")]               // 8 digits: the last grouped one
    [InlineData(123_456_789L, "123.46M")]                 // 9 digits: millions
    [InlineData(100_000_000L, "100.00M")]
    [InlineData(123_455_000L, "123.46M")]                 // an exact half goes up
    [InlineData(99_999_999_999L, "100000.00M")]           // 11 digits, rounded up within its unit
    [InlineData(123_456_789_012L, "123.46B")]             // 12 digits: billions
    [InlineData(99_999_994_999_999L, "99999.99B")]        // 14 digits
    [InlineData(123_456_789_012_345L, "123.46T")]         // 15 digits: trillions
    [InlineData(12_345_678_901_234_567L, "12345.68T")]    // 17 digits: the last in trillions
    [InlineData(123_456_789_012_345_678L, "99999.99T")]   // 18 digits
    [InlineData(long.MaxValue, "99999.99T")]
    [InlineData(-1234567L, "-1,234,567")]                 // 8 characters with the sign
    [InlineData(-12_345_678L, "-12.35M")]                 // 9 characters: a unit one digit earlier
    [InlineData(-12_345_678_901L, "-12.35B")]
    [InlineData(-12_345_678_901_234L, "-12.35T")]
    [InlineData(-1_234_567_890_123_456L, "-1234.57T")]    // 17 characters
    [InlineData(-12_345_678_901_234_567L, "-99999.99T")]  // 18 characters: the cap keeps its sign
    [InlineData(long.MinValue, "-99999.99T")]
    public void MergeChip_picks_the_unit_by_the_length_of_the_decimal_text(long value, string expected) =>
        Assert.Equal(expected, Util.MergeChip(value));

    /// <summary>
    /// The hours are rounded up first and split into days afterwards. 169201 seconds is 47 hours
    /// and 1 second, so 48 hours, so 2 days and 0 hours. Text that is not a whole number gives an
    /// empty string and no exception.
    /// </summary>
    [Theory]
    [InlineData("90000", "1天1小时")]
    [InlineData("86400", "1天0小时")]
    [InlineData("0", "0天0小时")]
    [InlineData("1", "0天1小时")]          // any part of an hour counts as one
    [InlineData("3600", "0天1小时")]
    [InlineData("3601", "0天2小时")]
    [InlineData("82801", "1天0小时")]      // 23 hours and a second round up to a whole day, never "0天24小时"
    [InlineData("86399", "1天0小时")]
    [InlineData("169201", "2天0小时")]
    [InlineData("90001", "1天2小时")]
    [InlineData("172800", "2天0小时")]
    [InlineData("-3600", "0天-1小时")]
    [InlineData("1.5", "")]
    [InlineData("abc", "")]
    [InlineData("", "")]
    public void GetTimeFormat_rounds_up_to_whole_hours_and_gives_the_days_and_the_hours_under_a_day(string seconds, string expected) =>
        Assert.Equal(expected, Util.GetTimeFormat(seconds));

    /// <summary>
    /// Columns are a label for the failure message, the text, the section name and the expected
    /// result. Collected lines are trimmed, blank ones are dropped, and the result ends each line
    /// with a bare line feed even where the input has CR-LF or no final line break.
    /// </summary>
    public static TheoryData<string, string, string, string> Sections => new()
    {
        { "CR-LF text, the block between other sections",
          "[a]\r\nx=1\r\n[shop]\r\n  item=1  \r\n\r\nitem=2\r\n[b]\r\ny=2\r\n", "shop", "item=1\nitem=2\n" },
        { "the section twice: both blocks", "[shop]\r\none\r\n[b]\r\nno\r\n[shop]\r\ntwo\r\n", "shop", "one\ntwo\n" },
        { "the section's header right after its own block", "[shop]\r\none\r\n[shop]\r\ntwo", "shop", "one\ntwo\n" },
        { "the last block runs to the end", "[x]\r\n1\r\n[shop]\r\nlast", "shop", "last\n" },
        { "no such section", "[a]\r\nx=1\r\n", "shop", "" },
        { "a header with spaces around it", "  [shop]  \r\nitem\r\n", "shop", "item\n" },
        { "a line with brackets ends the block", "[shop]\r\nitem\r\nname=[x]\r\nafter\r\n", "shop", "item\n" },
        { "bare line feeds", "[a]\nx=1\n[shop]\nitem=1\nitem=2\n[b]\ny\n", "shop", "item=1\nitem=2\n" },
        { "empty text", "", "shop", "" },
    };

    /// <summary>
    /// `Assert.True` is used so that a failure shows the row's label and the actual text, with its
    /// line feeds made visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sections))]
    public void GetAllSectionsItems_collects_the_trimmed_lines_of_every_block_of_the_section(string what, string text, string section, string expected) =>
        Assert.True(expected == Util.GetAllSectionsItems(text, section), what + ": got " + Util.GetAllSectionsItems(text, section).Replace("\n", "\\n"));

    /// <summary>
    /// Letters are escaped too, unlike in usual URL encoding, and the hex digits are upper case.
    /// The same character gives three escapes in UTF-8 and two in GB2312.
    /// </summary>
    [Theory]
    [InlineData("ab", "utf-8", "%61%62")]
    [InlineData("a b/1", "utf-8", "%61%20%62%2F%31")]
    [InlineData("中", "utf-8", "%E4%B8%AD")]
    [InlineData("中", "gb2312", "%D6%D0")]
    [InlineData("", "utf-8", "")]
    public void UrlEncode_writes_every_byte_of_the_named_encoding(string text, string encoding, string expected) =>
        Assert.Equal(expected, Util.UrlEncode(text, encoding));

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("中文", "\\u4e2d\\u6587")]
    [InlineData("é ok", "\\u00e9 ok")]
    [InlineData("😀", "\\ud83d\\ude00")]           // each 16-bit unit of a pair on its own
    [InlineData("\u007f\u0080", "\u007f\\u0080")]   // 127 stays, 128 is escaped
    public void The_non_ASCII_escapes_go_there_and_back(string text, string escaped)
    {
        Assert.Equal(escaped, Util.EncodeNonAsciiCharacters(text));
        // Decodes the expected text, not the encoder's output, so an error in one direction cannot
        // hide a matching error in the other.
        Assert.Equal(text, Util.DecodeEncodedNonAsciiCharacters(escaped));
    }

    /// <summary>
    /// The decoder accepts more than the encoder writes: upper-case hex, and escapes of ASCII
    /// characters such as 0041 for A. An escape cut short stays as it is.
    /// </summary>
    [Theory]
    [InlineData("\\u4E2D", "中")]                     // upper-case hex too
    [InlineData("x\\u0041y", "xAy")]
    [InlineData("C:\\users\\u4e2d", "C:\\users中")]   // four letters that are not hex stay as they are
    [InlineData("\\u12", "\\u12")]
    public void Decoding_replaces_only_escapes_of_four_hex_digits(string text, string expected) =>
        Assert.Equal(expected, Util.DecodeEncodedNonAsciiCharacters(text));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5_gives_the_known_digests_in_lower_case_hex(string text, string digest) =>
        Assert.Equal(digest, Util.Md5(text));

    [Fact]
    public void Md5_GB_hashes_the_GB2312_bytes_which_differ_from_the_UTF8_ones()
    {
        // "中文" is D6 D0 CE C4 in GB2312
        Assert.Equal(new byte[] { 0xD6, 0xD0, 0xCE, 0xC4 }, Util.StrEncode("中文"));
        Assert.Equal("bcce109775e8e1972e9f5fcda3e12895", Util.Md5_GB("中文"));
        Assert.Equal("a7bac2239fcdcb3a067903d8077c4a07", Util.Md5("中文"));
        // ASCII characters have the same bytes in both encodings, so the two digests agree here.
        Assert.Equal(Util.Md5("abc"), Util.Md5_GB("abc"));
    }

    [Fact]
    public void md5file_hashes_the_files_bytes()
    {
        var path = Path.Combine(Path.GetTempPath(), "pivra-md5-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("abc"));
        try { Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5file(path)); }
        finally { File.Delete(path); }
        // Relies on the `finally` above having deleted the file: the same path now stands for a
        // missing one.
        Assert.Throws<FileNotFoundException>(() => Util.md5file(path));
    }

    [Theory]
    [InlineData(2.5, 2)]       // ties to even
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(2.4999, 2)]
    [InlineData(2.6, 3)]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData(true, 1)]
    [InlineData(null, 0)]
    public void Int_rounds_numbers_to_even_and_parses_texts(object? value, int expected)
    {
        Assert.Equal(expected, Util.Int(value));
        // `Long` must follow the same rounding and parsing rules as `Int`, so both run on the same
        // rows.
        Assert.Equal(expected, Util.Long(value));
    }

    [Fact]
    public void Int_and_Long_refuse_what_does_not_fit_or_parse()
    {
        Assert.Throws<OverflowException>(() => Util.Int(3e9));
        Assert.Equal(3_000_000_000L, Util.Long(3e9));
        // This is 2^53 + 1, which a double cannot hold; parsing the text by way of a double would
        // give a neighbouring number.
        Assert.Equal(9_007_199_254_740_993L, Util.Long("9007199254740993"));
        // A number 2.5 is rounded, but the text "2.5" is refused: texts must be whole numbers.
        Assert.Throws<FormatException>(() => Util.Int("2.5"));
        Assert.Throws<FormatException>(() => Util.Int("many"));
    }

    /// <summary>
    /// The comparison has no tolerance, so the result must be exactly the float nearest to the
    /// two-decimal value.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]   // ties to even: 0.125 is exact in a float
    [InlineData(0.375, 0.38f)]
    [InlineData(-0.125, -0.12f)]
    [InlineData(1.005, 1f)]       // 1.005 is a little below in a float
    [InlineData(2.0, 2f)]
    [InlineData("3.14159", 3.14f)]
    public void Float_is_a_float_rounded_to_two_decimals(object value, float expected) =>
        Assert.Equal(expected, Util.Float(value));

    [Theory]
    [InlineData(null, "")]
    [InlineData("x", "x")]
    [InlineData(5.0, "5")]
    [InlineData(1.5, "1.5")]
    [InlineData(true, "True")]
    public void String_is_the_text_form_and_none_is_empty(object? value, string expected) =>
        Assert.Equal(expected, Util.String(value));

    [Fact]
    public void Texts_round_trip_through_UTF8_and_Base64_is_of_the_UTF8_bytes()
    {
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD, 0x61 }, Util.ToUTF8Bytes("中a"));
        Assert.Equal("中a", Util.FromUTF8Bytes([0xE4, 0xB8, 0xAD, 0x61]));
        // Three bytes fill four Base64 characters exactly; the single byte below needs two padding
        // signs.
        Assert.Equal("5Lit", Util.Base64("中"));
        Assert.Equal("YQ==", Util.Base64("a"));
        Assert.True(Util.IsNullOrEmpty(null));
        Assert.True(Util.IsNullOrEmpty(""));
        // A space counts as content: the text is not trimmed first.
        Assert.False(Util.IsNullOrEmpty(" "));
    }
}
