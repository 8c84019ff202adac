/*
 * Checks how GameConfig parses key=value text and converts stored values to int, float and bool.
 * Set and Add write into one process-wide store of texts, and the getters read from it. Input that
 * cannot be parsed yields an empty or zero value instead of an exception.
 */
using Vantoro.Host.App;

namespace Vantoro.Host.Tests.App;

public sealed class GameConfigTests
{
    // Keys are unique per row: the store lives for the whole process and has no removal.
    [Theory]
    [InlineData("gc.a = 1\r", "gc.a", "1")]
    [InlineData("gc.b=x=y", "gc.b", "x")]
    [InlineData("gc.c=two words", "gc.c", "twowords")]
    [InlineData("  gc.d\t=\tv  ", "gc.d\t", "\tv")]
    [InlineData("gc.e=", "gc.e", "")]
    [InlineData("gc.f=first\ngc.f=second", "gc.f", "second")]
    [InlineData("[heading]\n\ngc.g=ok\n", "gc.g", "ok")]
    public void Set_reads_key_value_lines(string text, string key, string expected)
    {
        // Spaces are removed everywhere, but tabs stay, so "two words" reads as "twowords" and the
        // key "gc.d" keeps its trailing tab. Text after a second equals sign is dropped:
        // "gc.b=x=y" gives "x". Of two lines with the same key, the later one wins.
        GameConfig.Set(text);

        Assert.Equal(expected, GameConfig.Get(key));
    }

    [Fact]
    public void A_line_without_an_equals_sign_stores_nothing()
    {
        // Removing spaces would turn the first line into "gc.noeqvalue", so that spelling is
        // looked up as well as the bare key.
        GameConfig.Set(["gc.noeq value", "", "   "]);

        Assert.Equal("", GameConfig.TryGet("gc.noeqvalue"));
        Assert.Equal("", GameConfig.TryGet("gc.noeq"));
    }

    [Fact]
    public void Text_of_any_shape_never_throws()
    {
        // The casts pick the overload, so both the text and the line-array form are tried with
        // null.
        GameConfig.Set((string?)null);
        GameConfig.Set((string?[]?)null);
        GameConfig.Set([null, "=", "==", "\r\n", "\0=\0"]);

        Assert.Equal("", GameConfig.Get(""));
        Assert.Equal("\0", GameConfig.Get("\0"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-7", -7)]
    [InlineData("12abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    public void GetInt_parses_a_decimal_integer_or_gives_0(string value, int expected)
    {
        // The rows share one key, so Add must replace the earlier value. Parsing is all or
        // nothing: "12abc" does not give 12, and 99999999999, above the int limit of 2147483647,
        // gives 0.
        GameConfig.Add("gc.int", value);

        Assert.Equal(expected, GameConfig.GetInt("gc.int"));
    }

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("-3", -3f)]
    [InlineData("1e2", 100f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void GetFloat_parses_a_number_or_gives_0(string value, float expected)
    {
        GameConfig.Add("gc.float", value);

        Assert.Equal(expected, GameConfig.GetFloat("gc.float"));
    }

    [Theory]
    [InlineData("FALSE", false)]
    [InlineData("No", false)]
    [InlineData("nULL", false)]
    [InlineData("Nil", false)]
    [InlineData("", false)]
    [InlineData("0", true)]
    [InlineData("true", true)]
    [InlineData("off", true)]
    public void GetBool_is_false_only_for_the_false_words(string value, bool expected)
    {
        // False words match in any letter case, and empty text counts as one. Other text is true,
        // even "0" and "off".
        GameConfig.Add("gc.bool", value);

        Assert.Equal(expected, GameConfig.GetBool("gc.bool"));
    }

    [Fact]
    public void Absent_keys_read_as_empty_0_and_false()
    {
        Assert.Equal(("", "", 0, 0f, false),
            (GameConfig.Get("gc.absent"), GameConfig.TryGet("gc.absent"), GameConfig.GetInt("gc.absent"), GameConfig.GetFloat("gc.absent"), GameConfig.GetBool("gc.absent")));
    }

    [Theory]
    [InlineData(true, "True", true)]
    [InlineData(false, "False", false)]
    public void A_stored_bool_reads_back(bool value, string text, bool read)
    {
        // Stored as the text "True" or "False", which GetBool then reads back without regard to
        // case.
        GameConfig.Add("gc.flag", value);

        Assert.Equal(text, GameConfig.Get("gc.flag"));
        Assert.Equal(read, GameConfig.GetBool("gc.flag"));
    }

    [Theory]
    [InlineData(12.0, "12")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(1e20, "1E+20")]
    public void A_stored_number_uses_up_to_15_significant_digits(double value, string text)
    {
        // As a double, 0.1 + 0.2 is 0.30000000000000004; cut to 15 significant digits it becomes
        // "0.3".
        GameConfig.Add("gc.number", value);

        Assert.Equal(text, GameConfig.Get("gc.number"));
    }
}
