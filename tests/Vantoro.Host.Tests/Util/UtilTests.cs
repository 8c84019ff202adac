/*
 * Covers the static helpers of Host.Util: number conversion, text padding, MD5 digests, files and
 * the log file, vector geometry, random ranges, time and log levels. A new HostScene is made for
 * each test case and disposed after it; it supplies the folder that file tests write to and the
 * log that the last test reads. Conversion cases live in TheoryData properties, which xUnit feeds
 * to the theory methods by name.
 */
using System.Numerics;
using System.Text;
using Vantoro.Host.Tests.App;

namespace Vantoro.Host.Tests.Util;

public sealed class UtilTests : IDisposable
{
    private readonly HostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2.
    /// </summary>
    public static TheoryData<object?, int> IntCases => new()
    {
        { 2.5, 2 }, { 3.5, 4 }, { -2.5, -2 }, { 2.6, 3 }, { "42", 42 }, { "-7", -7 }, { 7, 7 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Int_and_Long_round_halves_to_even_and_parse_texts(object? value, int expected)
    {
        Assert.Equal(expected, Host.Util.Int(value));
        Assert.Equal(expected, Host.Util.Long(value));
    }

    /// <summary>
    /// The value is narrowed to float before rounding, which decides the near halves: 2.345 becomes
    /// slightly more than 2.345 and gives 2.35, while -1.005 becomes about -1.004999995 and gives
    /// -1. 0.125 is exact in binary, a true half, and goes to the even 0.12.
    /// </summary>
    public static TheoryData<object?, float> FloatCases => new()
    {
        { 1.234, 1.23f }, { 2.345, 2.35f }, { 0.125, 0.12f }, { -1.005, -1f }, { "3.14159", 3.14f }, { 2, 2f },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_rounds_the_32_bit_value_to_two_decimals(object? value, float expected)
    {
        Assert.Equal(expected, Host.Util.Float(value));
    }

    /// <summary>
    /// The text "2.5" fails for Int although the number 2.5 is rounded. 3e9 is above the int
    /// maximum of 2147483647, 1e19 above the long maximum of about 9.2e18, and 1e300 above the
    /// float range, where the result is an error and not infinity.
    /// </summary>
    public static TheoryData<string, object?, Type> BadConversions => new()
    {
        { "Int", "abc", typeof(FormatException) },
        { "Int", "2.5", typeof(FormatException) },
        { "Int", 3e9, typeof(OverflowException) },
        { "Int", double.NaN, typeof(OverflowException) },
        { "Long", "12x", typeof(FormatException) },
        { "Long", 1e19, typeof(OverflowException) },
        { "Float", "one", typeof(FormatException) },
        { "Float", 1e300, typeof(OverflowException) },
    };

    [Theory]
    [MemberData(nameof(BadConversions))]
    public void Converting_a_bad_value_is_an_error_to_the_caller(string function, object? value, Type error)
    {
        Action call = function switch
        {
            "Int" => () => Host.Util.Int(value),
            "Long" => () => Host.Util.Long(value),
            _ => () => Host.Util.Float(value),
        };

        // This form of Throws wants exactly the given type; a derived exception would fail the
        // test.
        Assert.Throws(error, call);
    }

    /// <summary>
    /// Without an underscore the whole text comes back; with one at the end the result is empty.
    /// </summary>
    [Theory]
    [InlineData("a_b_123", "123")]
    [InlineData("123", "123")]
    [InlineData("abc_", "")]
    [InlineData("", "")]
    public void Uid_keeps_the_text_after_the_last_underscore(string uid, string expected)
    {
        Assert.Equal(expected, Host.Util.Uid(uid));
    }

    /// <summary>
    /// Width is a minimum: "1234" is already longer than 3 and stays whole. Of the pad text "xyz"
    /// just the x is used, twice to bring "ab" to 4.
    /// </summary>
    [Theory]
    [InlineData("7", "0", 3, "007", "700")]
    [InlineData("1234", "0", 3, "1234", "1234")]
    [InlineData("ab", "xyz", 4, "xxab", "abxx")]
    public void PadLeft_and_PadRight_use_the_first_pad_character(string s, string pad, int width, string left, string right)
    {
        Assert.Equal(left, Host.Util.PadLeft(s, pad, width));
        Assert.Equal(right, Host.Util.PadRight(s, pad, width));
    }

    [Fact]
    public void Padding_with_an_empty_pad_text_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => Host.Util.PadLeft("7", "", 3));
        Assert.Throws<ArgumentException>(() => Host.Util.PadRight("7", "", 3));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void md5_and_md5file_give_the_reference_digests(string text, string digest)
    {
        // The file holds the UTF-8 bytes of the same text, so both functions must give one digest,
        // in lowercase hex.
        var file = Path.Combine(mScene.PersistentPath, "digest.bin");
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes(text));

        Assert.Equal(digest, Host.Util.md5(text));
        Assert.Equal(digest, Host.Util.md5file(file));
    }

    /// <summary>
    /// The sizes are exactly 1 MiB, and 2.5 MiB plus 7 bytes so that the data ends off any round
    /// boundary. A reader that dropped or repeated a partial last chunk would give another digest.
    /// </summary>
    [Theory]
    [InlineData(1 << 20)]
    [InlineData((5 << 19) + 7)]
    public void md5file_of_a_file_over_several_read_chunks_is_the_digest_of_all_its_bytes(int size)
    {
        var data = new byte[size];
        new Random(size).NextBytes(data);
        var file = Path.Combine(mScene.PersistentPath, "large.bin");
        File.WriteAllBytes(file, data);

        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data)), Host.Util.md5file(file));
    }

    [Fact]
    public void md5file_of_a_missing_file_names_the_failure()
    {
        var e = Assert.ThrowsAny<Exception>(() => Host.Util.md5file(Path.Combine(mScene.PersistentPath, "missing.bin")));

        // The failure is reported under the function's own prefix, but the message must still name
        // the file.
        Assert.StartsWith("md5file() fail, error:", e.Message);
        Assert.Contains("missing.bin", e.Message);
    }

    [Fact]
    public void filesize_and_GetFileText_read_existing_files_and_fail_on_missing_ones()
    {
        var utf16 = Path.Combine(mScene.PersistentPath, "utf16.txt");
        File.WriteAllText(utf16, "héllo", Encoding.Unicode);
        var missing = Path.Combine(mScene.PersistentPath, "missing.txt");

        Assert.Equal("héllo", Host.Util.GetFileText(utf16));
        // UTF-16 text is written with a 2-byte mark and 2 bytes for each of the 5 letters, 12 in
        // all. GetFileText has to recognise the mark, as it is given no encoding.
        Assert.Equal(2 + 5 * 2, Host.Util.filesize(utf16));
        Assert.Throws<FileNotFoundException>(() => Host.Util.filesize(missing));
        Assert.Throws<FileNotFoundException>(() => Host.Util.GetFileText(missing));
    }

    [Fact]
    public void CreateFolder_makes_missing_parents_and_accepts_an_existing_folder()
    {
        var folder = Path.Combine(mScene.PersistentPath, "a", "b", "c");

        Host.Util.CreateFolder(folder);
        // The second call finds the folder in place and must not throw.
        Host.Util.CreateFolder(folder);

        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void LogFile_appends_lines_and_starts_afresh_at_2_MiB()
    {
        var log = Path.Combine(mScene.PersistentPath, "log.txt");

        Host.Util.LogFile("first");
        Host.Util.LogFile("第二");
        Assert.Equal("first\n第二\n", File.ReadAllText(log));
        // ReadAllText would hide a byte order mark, so the length check proves that none is
        // written.
        Assert.Equal(Encoding.UTF8.GetByteCount("first\n第二\n"), new FileInfo(log).Length);

        // The size is tested before writing. At one byte under the limit, "x" and its newline are
        // still appended, ending at limit + 1; at exactly the limit the old content is dropped
        // first.
        File.WriteAllBytes(log, new byte[Host.Util.LogFileLimit - 1]);
        Host.Util.LogFile("x");
        Assert.Equal(Host.Util.LogFileLimit + 1, new FileInfo(log).Length);

        File.WriteAllBytes(log, new byte[Host.Util.LogFileLimit]);
        Host.Util.LogFile("fresh");
        Assert.Equal("fresh\n", File.ReadAllText(log));
    }

    /// <summary>
    /// The angle lies between the first vector and the step from the second point to the third.
    /// From (5,5,5) to (7,5,5) the step is (2,0,0), along the x axis, so 0 degrees. Equal points
    /// give a zero step, and the result is 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 0, 0, 1, 0, 90f)]
    [InlineData(1, 0, 0, 5, 5, 5, 7, 5, 5, 0f)]
    [InlineData(1, 0, 0, 0, 0, 0, -3, 0, 0, 180f)]
    [InlineData(1, 0, 0, 2, 2, 2, 2, 2, 2, 0f)]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 0, 0, 0f)]
    public void Angle_is_unsigned_degrees_and_0_for_a_zero_vector(float bx, float by, float bz, float sx, float sy, float sz, float ex, float ey, float ez, float degrees)
    {
        Assert.Equal(degrees, Host.Util.Angle(new Vector3(bx, by, bz), new Vector3(sx, sy, sz), new Vector3(ex, ey, ez)), 3);
    }

    [Fact]
    public void Distance_is_euclidean()
    {
        // The offset is (3, 4, 0), so the length is the root of 9 + 16, which is 5.
        Assert.Equal(5f, Host.Util.Distance(new Vector3(1, 1, 1), new Vector3(4, 5, 1)));
    }

    [Fact]
    public void Random_ranges_keep_their_bounds()
    {
        Assert.Equal(3, Host.Util.RandomInt(3, 3));
        Assert.Equal(1.5f, Host.Util.Random(1.5f, 1.5f));
        for (var i = 0; i < 200; i++)
        {
            // For whole numbers the upper bound is excluded: 0 to 2 gives 0 or 1, and -3 to -1
            // gives -3 or -2. Equal bounds return that value.
            Assert.InRange(Host.Util.RandomInt(0, 2), 0, 1);
            Assert.InRange(Host.Util.Range(-3, -1), -3, -2);
            Assert.InRange(Host.Util.Random(-1f, 1f), -1f, 1f);
        }
    }

    [Fact]
    public void GetTime_is_unix_milliseconds()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var time = Host.Util.GetTime();

        // Clock readings before and after bracket the result, so no fixed time or tolerance is
        // needed.
        Assert.InRange(time, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Fact]
    public void Log_lines_carry_the_logs_own_local_time_once_and_the_text_unchanged()
    {
        var before = DateTime.Now;
        Host.Util.Log("hello");
        Host.Util.LogWarning("careful");
        Host.Util.LogError("broken");

        var entries = mScene.Log.Entries;
        // Comparing the whole text shows that the time is kept in the entry's own field and not
        // also written into the message.
        Assert.Equal([(Engine.LogLevel.Info, "hello"), (Engine.LogLevel.Warning, "careful"), (Engine.LogLevel.Error, "broken")], entries.Select(e => (e.Level, e.Text)));
        Assert.InRange(entries[0].Time, before, DateTime.Now);
    }
}
