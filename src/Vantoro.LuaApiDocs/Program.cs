using Vantoro.LuaApiDocs;

// Writes the Lua API reference and the editor annotation file from the live registry:
//   dotnet run --project src/Vantoro.LuaApiDocs -- [repository folder]   (bash scripts/lua-api)
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
if (!File.Exists(Path.Combine(root, "Vantoro.slnx")))
{
    Console.Error.WriteLine($"'{Path.GetFullPath(root)}' is not the repository folder (no Vantoro.slnx there)");
    return 2;
}
var reference = LuaApiReference.FromLiveRegistry();
foreach (var (path, text) in reference.Files())
{
    var full = Path.Combine(root, path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    var temporary = full + ".tmp";
    File.WriteAllText(temporary, text);
    File.Move(temporary, full, overwrite: true);
    Console.WriteLine($"wrote {path} ({reference.Classes.Count} classes)");
}
return 0;
