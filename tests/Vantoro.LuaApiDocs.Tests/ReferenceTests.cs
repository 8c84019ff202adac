/*
 * Compares the Lua API reference generated from the live registry with the committed Markdown and
 * annotation files, with sample text that must appear in them, and with a running LuaState. The
 * generated annotations must load as Lua, and the value tables described to editors must name the
 * functions and constants that a live state has. A change to the registry makes the first test
 * fail until the files are generated again and committed.
 */
using System.Runtime.CompilerServices;
using Vantoro.Lua;

namespace Vantoro.LuaApiDocs.Tests;

public sealed class ReferenceTests
{
    /// <summary>
    /// Built once and shared by the tests, which only ask it for its files.
    /// </summary>
    private static readonly LuaApiReference Live = LuaApiReference.FromLiveRegistry();

    /// <summary>
    /// Single throws unless exactly one generated file has this path.
    /// </summary>
    private static string Generated(string path) => Live.Files().Single(f => f.Path == path).Text;

    [Theory]
    [InlineData(LuaApiReference.MarkdownPath)]
    [InlineData(LuaApiReference.AnnotationPath)]
    public void The_committed_file_matches_the_live_registry(string path)
    {
        var file = Path.Combine(RepositoryRoot(), path);
        // A missing file becomes text that cannot match, so it fails with the same instruction to
        // run the command instead of a file exception.
        var committed = File.Exists(file) ? File.ReadAllText(file) : "(missing)";

        Assert.True(committed == Generated(path), $"{path} is out of date with the Lua registry: run `{LuaApiReference.Command}` and commit the result");
    }

    [Theory]
    [InlineData("| `AppName` | constant | read-only | `string` = `\"Vantoro\"` |")]
    [InlineData("| `Space` | constant | read-only | `integer` = `37` |")]
    [InlineData("| `OS` | static property | read-write | `string` |")]
    [InlineData("| `Length` | property | read-only | `number` | Seconds per pass. |")]
    [InlineData("| `InsertVector2PointAt` | method | call | `(index: integer, pos: Vector2)` | Inserts a fixed point at index (0 to the count). |")]
    [InlineData("| `SetParent` | method | call | `(parent: Transform)`<br>`(parent: Transform, worldPositionStays: boolean)` |")]
    [InlineData("| `Action<NotiData>` | `fun(obj: NotiData)` |")]
    [InlineData("### VT_Game.VTSpriteAnimation")]
    public void The_reference_page_gives_kind_access_and_types_of_each_member(string row)
    {
        Assert.Contains(row, Generated(LuaApiReference.MarkdownPath));
    }

    [Theory]
    [InlineData("---@class UILineRenderer : Graphic\n")]
    [InlineData("---@param index integer\n---@param pos Vector2\nfunction UILineRenderer:InsertVector2PointAt(index, pos) end\n")]
    [InlineData("---@overload fun(self: Transform, parent: Transform, worldPositionStays: boolean)\nfunction Transform:SetParent(parent) end\n")]
    [InlineData("---@field AppName string (constant \"Vantoro\")")]
    [InlineData("VT_Game = VT_Game or {}\n")]
    public void The_annotation_file_declares_classes_fields_parameters_and_overloads(string text)
    {
        Assert.Contains(text, Generated(LuaApiReference.AnnotationPath));
    }

    [Fact]
    public void The_annotation_file_is_Lua_that_loads()
    {
        using var lua = new LuaState(new LuaFileLoader());
        var errors = new List<string>();
        lua.Log = errors.Add;

        // The added return looks up a nested member, so the test shows that the declarations build
        // their tables, not just that the text parses.
        var result = lua.DoString(Generated(LuaApiReference.AnnotationPath) + "\nreturn type(VT_Game.VTSpriteAnimation.Play)", "annotations");

        // The pattern also rejects null, which DoString gives on failure; the message then holds
        // the logged errors.
        Assert.True(result is ["function"], string.Join("\n", errors));
    }

    [Fact]
    public void The_value_tables_editors_are_told_of_are_those_of_a_live_state()
    {
        using var lua = new LuaState(new LuaFileLoader());
        foreach (var table in ValueTables.All)
        {
            // With two dollar signs only double braces interpolate, so Lua's own braces stay as
            // they are. Names starting with __ are left out.
            var live = lua.DoString($$"""
                local names = {}
                for k, v in pairs({{table.Name}}) do if type(v) == "function" and not k:find("^__") then names[#names + 1] = k end end
                table.sort(names)
                return table.concat(names, " ")
                """, table.Name)![0];
            // Returns the first constant whose metatable is not its class table, or true, so a
            // failure shows the constant's name.
            var constants = lua.DoString(
                $"for _, k in ipairs {{ {string.Join(", ", table.Constants.Select(c => $"'{c}'"))} }} do if getmetatable({table.Name}[k]) ~= {table.Name} then return k end end return true",
                table.Name)![0];

            // Functions does not hold New, so it is added. Ordinal order is used because a
            // culture's order could differ from table.sort.
            Assert.Equal(string.Join(" ", table.Functions.Select(f => f.Name).Append("New").Order(StringComparer.Ordinal)), live);
            Assert.Equal(true, constants);
        }
    }

    /// <summary>
    /// The compiler fills in this source's path, and the root is two folders above its directory,
    /// so the tests need the source tree they were built from.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", ".."));
}
