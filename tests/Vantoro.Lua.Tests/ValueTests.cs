/*
 * Checks how values cross between C# and Lua in both directions. The constructor registers a Probe
 * library whose functions mostly return their argument, so one call in a script converts a value
 * to the C# parameter type and back, and Eval then converts the script's result to C# once more.
 * Other tests push values in with SetValue or read results through LuaTable and LuaFunction.
 * Failing calls go through TestLua.Fail, which returns the logged error. xUnit builds the class
 * anew for each case, so globals set by one case do not reach another.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Lua.Tests;

public class ValueTests : IDisposable
{
    readonly TestLua _lua = new();

    public ValueTests()
    {
        _lua.State.RegisterLibrary("Probe", p =>
        {
            // The parameter type of each lambda selects the conversion under test.
            p.Function("Double", (double v) => v);
            p.Function("Int", (int v) => v);
            p.Function("Long", (long v) => v);
            p.Function("Float", (float v) => v);
            p.Function("Byte", (byte v) => v);
            p.Function("Bool", (bool v) => v);
            p.Function("Text", (string? v) => v);
            p.Function("Bytes", (byte[]? v) => v);
            p.Function("Vector2", (Vector2 v) => v);
            p.Function("Vector3", (Vector3 v) => v);
            p.Function("Vector4", (Vector4 v) => v);
            p.Function("Quaternion", (Quaternion v) => v);
            p.Function("Color", (Color v) => v);
            p.Function("Rect", (Rect v) => v);
            p.Function("Ints", (int[] v) => v);
            p.Function("Names", (List<string> v) => v);
            p.Function("Any", (object? v) => v);
            // Summing in C# shows what really arrived; in a plain round trip, two mirrored
            // conversion mistakes could cancel out.
            p.Function("ByteSum", (byte[] v) => v.Sum(b => (int)b));
            p.Function("Place", (Vector3 v, string label) => $"{label} {v.X} {v.Y} {v.Z}");
            // The zero vector gives the tests an exception thrown by the host function itself,
            // after its argument was read without error.
            p.Function("Unit", (Vector3 v) => v.Length() > 0 ? Vector3.Normalize(v) : throw new InvalidOperationException("zero vector"));
            // Two engine values follow a string here, so a slip in argument positions would show
            // in the text or in the argument number of an error.
            p.Function("Tint", (string label, Color c, Vector2 at) => $"{label} {c.r} {c.g} {c.b} {c.a} {at.X} {at.Y}");
        });
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Numbers come back as doubles. As int, 7.9 and -7.9 lose their fraction towards zero, the
    /// string '12' is taken as a number, and 2^40 + 1 = 1099511627777 is beyond int but exact in a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("return Probe.Double(2.5)", 2.5)]
    [InlineData("return Probe.Int(7.9)", 7.0)]
    [InlineData("return Probe.Int(-7.9)", -7.0)]
    [InlineData("return Probe.Int('12')", 12.0)]
    [InlineData("return Probe.Long(2^40 + 1)", 1099511627777.0)]
    [InlineData("return Probe.Float(0.25)", 0.25)]
    [InlineData("return Probe.Byte(200)", 200.0)]
    public void NumbersRoundTrip(string code, double expected) => Assert.Equal(expected, _lua.Eval(code));

    /// <summary>
    /// Lua treats only nil and false as false, so the number 0 reads as true.
    /// </summary>
    [Theory]
    [InlineData("return Probe.Bool(true)", true)]
    [InlineData("return Probe.Bool(false)", false)]
    [InlineData("return Probe.Bool(nil)", false)]
    [InlineData("return Probe.Bool(0)", true)]
    public void BooleansFollowLuaTruth(string code, bool expected) => Assert.Equal(expected, _lua.Eval(code));

    [Fact]
    public void StringsAreUtf8AndNilIsNull()
    {
        Assert.Equal("héllo 世界", _lua.Eval("return Probe.Text('héllo 世界')"));
        // Lua's # counts bytes: héllo takes 6, the space 1 and the last two characters 3 each,
        // which makes 13.
        Assert.Equal(13.0, _lua.Eval("return #Probe.Text('héllo 世界')"));
        Assert.Null(_lua.Eval("return Probe.Text(nil)"));
        Assert.Equal("3", _lua.Eval("return Probe.Text(3)"));
        // Much longer than the other strings, so a conversion limited to a short buffer would be
        // noticed.
        var big = new string('x', 5000);
        _lua.State.SetValue("big", big);
        Assert.Equal(5000.0, _lua.Eval("return #Probe.Text(big)"));
    }

    [Fact]
    public void ByteStringsKeepEveryByte()
    {
        // The doubled backslashes leave the escapes for Lua to decode into the bytes 0, 255, 10
        // and 1. The leading zero would end the string at once if it were read as zero-terminated.
        Assert.Equal(0 + 255 + 10 + 1, (int)(double)_lua.Eval("return Probe.ByteSum('\\0\\255\\n\\1')")!);
        Assert.Equal(true, _lua.Eval("local s = Probe.Bytes('\\0\\255\\0') return s == '\\0\\255\\0'"));
        // 128 and 255 are not valid UTF-8 here, so passing the array through a text conversion
        // would change it.
        _lua.State.SetValue("raw", new byte[] { 0, 128, 255 });
        Assert.Equal(true, _lua.Eval("return raw == '\\0\\128\\255' and #raw == 3"));
    }

    [Fact]
    public void EngineValuesTravelAsTablesOfTheirClass()
    {
        Assert.Equal(true, _lua.Eval("local v = Probe.Vector3(Vector3.New(1, 2, 3)) return getmetatable(v) == Vector3 and v.x == 1 and v.y == 2 and v.z == 3"));
        Assert.Equal(true, _lua.Eval("local v = Probe.Vector2({x = 5, y = 6}) return v.x == 5 and v.y == 6"));
        Assert.Equal(true, _lua.Eval("local v = Probe.Vector4(Vector4.New(1, 2, 3, 4)) return v.w == 4"));
        // A plain table may leave fields out: w is then 1, and so is the alpha of the colour
        // below.
        Assert.Equal(true, _lua.Eval("local q = Probe.Quaternion({x = 0, y = 0, z = 0}) return q.w == 1"));
        Assert.Equal(true, _lua.Eval("local c = Probe.Color({r = 1, g = 0.5, b = 0}) return c.a == 1 and c.g == 0.5"));
        Assert.Equal(true, _lua.Eval("local r = Probe.Rect(Rect.New(1, 2, 30, 40)) return r.width == 30 and r.height == 40 and r:Contains({x = 2, y = 3})"));

        // From here the value ends in C#: a table of an engine class leaves Eval as the matching
        // C# value.
        Assert.Equal(new Vector3(1, 2, 3), _lua.Eval("return Vector3.New(1, 2, 3)"));
        Assert.Equal(new Color(1, 0, 0, 1), _lua.Eval("return Color.red"));
        Assert.Equal(new Rect(0, 0, 2, 3), _lua.Eval("return Rect.New(0, 0, 2, 3)"));
        _lua.State.SetValue("q", new Quaternion(0, 0, 0, 1));
        Assert.Equal(true, _lua.Eval("return q == Quaternion.identity"));
    }

    [Fact]
    public void VectorClassesDoArithmetic()
    {
        Assert.Equal(new Vector3(5, 7, 9), _lua.Eval("return Vector3.New(1, 2, 3) + Vector3.New(4, 5, 6)"));
        Assert.Equal(new Vector2(2, 4), _lua.Eval("return 2 * Vector2.New(1, 2)"));
        Assert.Equal(5.0, _lua.Eval("return Vector2.New(3, 4):Magnitude()"));
        Assert.Equal(new Vector3(0, 0, 1), _lua.Eval("return Vector3.Cross(Vector3.right, Vector3.up)"));
        // Writing to the table read from Vector3.zero must not change what the next read gives, or
        // one script line could spoil the constant for later code.
        Assert.Equal(true, _lua.Eval("local z = Vector3.zero z.x = 5 return Vector3.zero.x == 0"));
    }

    [Fact]
    public void WrongValueShapesAreReported()
    {
        Assert.Contains("bad argument #1 to 'Probe.Vector3' (Vector3 expected, got number)", _lua.Fail("Probe.Vector3(5)"));
        Assert.Contains("Vector3 field y is not a number", _lua.Fail("Probe.Vector3({x = 1, y = 'a'})"));
        Assert.Contains("bad argument #1 to 'Probe.Int' (number expected, got table)", _lua.Fail("Probe.Int({})"));
        Assert.Contains("(number expected, got no value)", _lua.Fail("Probe.Double()"));
    }

    // A value of its own class reaches the host by its fields, any other table by the table: the results agree.
    [Theory]
    [InlineData("Probe.Place(V(1, 2, 3), 'a')", "a 1 2 3")]
    [InlineData("local v = V(1, 2, 3) v.z = nil return Probe.Place(v, 'a')", "a 1 2 0")]
    [InlineData("local v = V(1, 2, 3) v.y = '5' return Probe.Place(v, 'a')", "a 1 5 3")]
    [InlineData("Probe.Place(V(1, 2, 3), 'c', 'extra')", "c 1 2 3")]
    [InlineData("tostring(Probe.Unit(V(0, 3, 0)))", "Vector3(0.000, 1.000, 0.000)")]
    [InlineData("Probe.Tint('t', Color.New(1, 0.5, 0), Vector2.New(3, 4))", "t 1 0.5 0 1 3 4")]
    [InlineData("local c = Color.New(1, 0.5, 0) c.a = nil return Probe.Tint('t', c, Vector2.New(3, 4))", "t 1 0.5 0 1 3 4")]
    public void EngineValueArgumentsReadAlikeByFieldsOrTable(string call, string expected)
    {
        // Each row runs twice, first with V as the real constructor and then with V giving a plain
        // table of the same fields. Both must give the same text: a z set to nil reads as 0, and a
        // y of '5' as the number 5.
        foreach (var make in new[] { "Vector3.New", "function(x, y, z) return {x = x, y = y, z = z} end" })
        {
            // Rows that begin with a local statement carry their own return; the others are bare
            // expressions and need one in front.
            var code = $"local V = {make}\n" + (call.StartsWith("local") ? call : "return " + call);
            Assert.Equal(expected, _lua.Eval(code));
        }
    }

    [Theory]
    [InlineData("local v = V(1, 2, 3) v.x = {}\nProbe.Place(v, 'a')", "test:3: bad argument #1 to 'Probe.Place' (Vector3 field x is not a number)")]
    [InlineData("\nProbe.Unit(V(0, 0, 0))", "test:3: Probe.Unit: zero vector")]
    [InlineData("\nProbe.Place(V(1, 2, 3), {})", "test:3: bad argument #2 to 'Probe.Place' (string expected, got table)")]
    [InlineData("\nProbe.Tint('t', Color.New(1, 1, 1))", "test:3: bad argument #3 to 'Probe.Tint' (Vector2 expected, got no value)")]
    [InlineData("local p = Vector2.New(1, 2) p.y = {}\nProbe.Tint('t', Color.New(1, 1, 1), p)", "test:3: bad argument #3 to 'Probe.Tint' (Vector2 field y is not a number)")]
    [InlineData("\nProbe.Tint({}, Color.New(1, 1, 1), Vector2.New(1, 2))", "test:3: bad argument #1 to 'Probe.Tint' (string expected, got table)")]
    [InlineData("\nProbe.Tint('t', Color.New(1, 1, 1), 5)", "test:3: bad argument #3 to 'Probe.Tint' (Vector2 expected, got number)")]
    public void EngineValueArgumentErrorsNameTheScriptsArgument(string call, string expected)
    {
        foreach (var make in new[] { "Vector3.New", "function(x, y, z) return {x = x, y = y, z = z} end" })
        {
            var message = _lua.Fail($"local V = {make}\n" + call);
            // Only the start is compared, so text that follows the message does not matter.
            Assert.StartsWith(expected, message);
        }
    }

    [Fact]
    public void ArraysAndListsTravelAsSequences()
    {
        Assert.Equal(true, _lua.Eval("local t = Probe.Ints({3, 4, 5}) return type(t) == 'table' and #t == 3 and t[3] == 5"));
        Assert.Equal(true, _lua.Eval("local t = Probe.Names({'a', 'b'}) return t[1] == 'a' and t[2] == 'b'"));
        // The error counts elements as Lua does, from 1, so 'x' is element 2.
        Assert.Contains("table element 2", _lua.Fail("Probe.Ints({1, 'x'})"));
        _lua.State.SetValue("list", new List<int> { 7, 8 });
        // The C# list is also indexed from 1 in Lua: 7 + 8 = 15.
        Assert.Equal(15.0, _lua.Eval("return list[1] + list[2]"));
    }

    [Fact]
    public void AnyValueReadsEveryKind()
    {
        // DoString returns all seven results in order, with the nil kept in its place; Eval would
        // pass on only the first.
        var results = _lua.State.DoString("return 1.5, 'x', true, nil, Vector2.New(1, 2), {1, 2}, function() end", "any")!;
        Assert.Equal(1.5, results[0]);
        Assert.Equal("x", results[1]);
        Assert.Equal(true, results[2]);
        Assert.Null(results[3]);
        Assert.Equal(new Vector2(1, 2), results[4]);
        // Plain tables and functions arrive as disposable wrappers, so the test releases them.
        using var table = Assert.IsType<LuaTable>(results[5]);
        Assert.Equal(2, table.Length);
        Assert.Equal(2.0, table[2]);
        using var function = Assert.IsType<LuaFunction>(results[6]);
    }

    [Fact]
    public void TablesCanBeReadAndWrittenFromCSharp()
    {
        // The same table is the global t and the returned value, so a script can confirm that
        // writes through LuaTable reach the table itself and not a copy.
        using var table = (LuaTable)_lua.Eval("t = {a = 1} return t")!;
        table["b"] = "two";
        table[1] = 3.0;
        Assert.Equal(true, _lua.Eval("return t.b == 'two' and t[1] == 3"));
        // The keys a, b and 1 make three pairs: string and number keys are both listed.
        Assert.Equal(3, table.Pairs().Count);
    }

    /// <summary>
    /// In the last row the colon call passes the vector as argument 1, so 'x' is reported as
    /// argument 2.
    /// </summary>
    [Theory]
    [InlineData("Vector3.New('a')", "test:1: bad argument #1 to 'Vector3.New' (number expected, got string)")]
    [InlineData("Color.New(1, {}, 0)", "test:1: bad argument #2 to 'Color.New' (number expected, got table)")]
    [InlineData("Rect.New(0, 0, 1, true)", "test:1: bad argument #4 to 'Rect.New' (number expected, got boolean)")]
    [InlineData("Vector2.New(1, 2):Set('x')", "test:1: bad argument #2 to 'Vector2.Set' (number expected, got string)")]
    public void Value_constructors_check_their_arguments(string code, string error)
    {
        Assert.StartsWith(error, _lua.Fail(code));
    }
}
