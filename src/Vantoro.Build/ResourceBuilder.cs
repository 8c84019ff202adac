/*
 * Turns a game folder into the output folders of one resource build. Build wraps Run and turns
 * expected failures into entries of the result, while Run does the work in order: read settings,
 * collect assets and scripts, pack bundles in memory, then write. The collecting methods add to
 * one shared error list instead of stopping at the first problem, and Check throws at set points
 * when that list is not empty. The last Check comes before the signer is made and the output tree
 * is written, so code that can find an input error belongs above it.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.Assets;
using Vantoro.Host.Update;

namespace Vantoro.Build;

/// <summary>
/// Builds a game folder into its resource set: asset bundles by the asset-path rule, "index.ab", "assetconfig.ab",
/// "luaconfig.ab", the Lua script bundles of both pointer widths, "patch.ab", the version files, the installed
/// resource folder with "abfile.zip", the remote folder and the server configuration folder (see README.md).
/// Every input is checked before any output is written; unchanged outputs are not rewritten.
/// </summary>
public static class ResourceBuilder
{
    public const string AssetsFolder = "Assets";
    public const string LuaFolder = "Lua";
    public const string PatchFolder = "Patch";
    public const string PatchListFile = "bundles.txt";
    public const string ServerConfigFile = "ServerConfig.txt";
    public const string PatchBundle = "patch.ab";
    public const string InstalledListFile = "Installed.txt";
    /// <summary>
    /// These go into the installed folder even when the installed list leaves them out.
    /// </summary>
    private static readonly string[] FirstRunBundles = ["index.ab", "assetconfig.ab", "luaconfig.ab"];
    /// <summary>
    /// Names the build makes itself; CollectAssets refuses an asset whose bundle would take one of
    /// them.
    /// </summary>
    private static readonly string[] SpecialBundles = ["index.ab", "assetconfig.ab", "luaconfig.ab", PatchBundle];
    /// <summary>
    /// Must equal the widths given to the compilers in MakeCompilers, because CompileLua looks up
    /// compiled scripts by these strings.
    /// </summary>
    private static readonly string[] Widths = ["lua64", "lua32"];
    /// <summary>
    /// Lies beside the "cache" folder and not in it, so the Sync of that folder does not delete the
    /// archive.
    /// </summary>
    private const string FirstRunArchive = BuildLayout.Streaming + "/abfile.zip";
    /// <summary>
    /// Given to each zip entry in place of the current time, which would make the archive's bytes
    /// differ between builds of the same files.
    /// </summary>
    private static readonly DateTimeOffset ZipTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Input errors and file access failures come back in the result's error list; other exceptions
    /// reach the caller. Lists filled before a failure, such as the written files, stay in the
    /// result.
    /// </summary>
    public static BuildResult Build(BuildOptions options)
    {
        var result = new BuildResult();
        try
        {
            Run(options, result);
        }
        catch (BuildFailedException e)
        {
            result.Errors.AddRange(e.Errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.Errors.Add(new BuildError(options.OutputFolder, null, $"cannot write the output: {e.Message}"));
        }
        return result;
    }

    /// <summary>
    /// Runs the eight reported steps. Local sets are built once and shared by the later steps:
    /// bundles holds everything, and mainSet and patchFiles split it in two without overlap.
    /// </summary>
    private static void Run(BuildOptions options, BuildResult result)
    {
        var game = Path.GetFullPath(options.GameFolder);
        var layout = new BuildLayout(options.OutputFolder);
        var errors = new List<BuildError>();
        int step = 0;
        const int steps = 8;
        // Passes the number of steps already finished, so the first call reports 0 of 8. A new
        // step needs a Report call and a higher steps constant, or the bar ends at the wrong
        // place.
        void Report(string what) => options.Progress?.Invoke(new BuildProgress(what, step++, steps));

        Report("Reading the game settings");
        if (!Directory.Exists(game)) throw new BuildFailedException([new BuildError(options.GameFolder, null, "game folder not found")]);
        // The value becomes part of the remote folder's path. Refusing separators and dots keeps
        // it to one folder level, so "android" passes and "../x" does not.
        if (string.IsNullOrWhiteSpace(options.Os) || options.Os.IndexOfAny(['/', '\\', '.']) >= 0)
            throw new BuildFailedException([new BuildError("--os", null, $"'{options.Os}' is not a plain folder name")]);
        VersionSigner.RefuseExposed(layout, options.SigningKeyFile);
        var settingPath = Path.Combine(game, SettingFile.FileName);
        // A missing file adds an error and yields null, so the other required files are still
        // looked at and reported in the same run.
        var version = File.Exists(settingPath) ? SettingFile.ReadVersion(settingPath, errors) : Missing(errors, SettingFile.FileName);
        var configPath = Path.Combine(game, AssetConfig.FileName);
        // The empty config only lets the checks go on; its missing file is reported on the next
        // line, and Check stops the build before the config is used.
        var config = File.Exists(configPath) ? AssetConfig.Parse(File.ReadAllText(configPath), AssetConfig.FileName, errors) : new AssetConfig(new Dictionary<string, int>());
        if (!File.Exists(configPath)) Missing(errors, AssetConfig.FileName);
        var serverConfigPath = Path.Combine(game, ServerConfigFile);
        if (!File.Exists(serverConfigPath)) Missing(errors, ServerConfigFile);
        // Stops here because the asset rules and version below need these files; past this point a
        // version left null by a missing setting file cannot occur.
        Check(errors);
        result.Version = version!;

        Report("Collecting assets");
        var assets = CollectAssets(game, config, errors);
        var standIns = CollectStandIns(game, errors);
        var assetBundles = assets.Select(a => a.Bundle).ToHashSet(StringComparer.Ordinal);
        var patchSet = ReadBundleList(game, PatchFolder + "/" + PatchListFile, assetBundles, "an asset bundle this game builds", errors) ?? [];

        Report("Finding LuaJIT");
        var cache = layout.Path(BuildLayout.Cache);
        var compilers = MakeCompilers(options, game, cache, errors);

        Report("Compiling Lua scripts");
        // Null compilers mean an error is already recorded; the empty set serves only until the
        // Check below throws.
        var luaBundles = compilers is null ? new SortedDictionary<string, List<BundleAsset>>() : CompileLua(game, compilers, errors);
        result.ScriptsCompiled = compilers?.Sum(c => c.Compiled) ?? 0;
        // Asset, patch list, compiler and script errors are reported together here. Packing relies
        // on this stop: a reference to an unknown asset would make the bundleOfPath lookup throw.
        Check(errors);

        Report("Packing bundles");
        var bundles = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var direct = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
        // Ignores case, as the reference check in CollectAssets does, so a reference may differ in
        // case from the file's path.
        var bundleOfPath = assets.ToDictionary(a => a.Path, a => a.Bundle, StringComparer.OrdinalIgnoreCase);
        foreach (var group in assets.GroupBy(a => a.Bundle))
        {
            // Sorted by path so the entry order does not depend on how the files were enumerated.
            bundles[group.Key] = BundleFile.Encode(group.Key, group.OrderBy(a => a.Path, StringComparer.Ordinal).Select(a => new BundleAsset(a.Name, a.Path, a.Kind, a.Data)));
            // Lifts asset references to bundle level. If assets of a.ab refer to two assets in
            // b.ab and one in a.ab, the result is just b.ab.
            direct[group.Key] = group.SelectMany(a => a.References).Select(r => bundleOfPath[r]).Where(b => b != group.Key).Distinct().ToList();
        }
        bundles[PatchBundle] = BundleFile.Encode(PatchBundle, standIns.Select(a => new BundleAsset(a.Name, a.Path, a.Kind, a.Data)));
        foreach (var (name, entries) in luaBundles) bundles[name] = BundleFile.Encode(name, entries);
        bundles["assetconfig.ab"] = TextBundle("assetconfig.ab", "AssetConfig", config.ToAssetText());
        // The keys already come in ordinal order from the sorted dictionary, so the list is stable
        // between builds.
        bundles["luaconfig.ab"] = TextBundle("luaconfig.ab", "LuaConfig", string.Join('\n', luaBundles.Keys));
        // Gives bundles without recorded references an empty dependency list, so they are in the
        // manifest too. It must follow the other bundles and precede index.ab, which holds the
        // manifest and is not listed in it.
        foreach (var name in bundles.Keys) direct.TryAdd(name, []);
        var manifest = AssetBundleManifest.Create(direct);
        bundles["index.ab"] = BundleFile.Encode("index.ab", [new BundleAsset(AssetBundleManifest.AssetName, AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]);

        var mainSet = bundles.Where(b => !patchSet.Contains(b.Key)).ToDictionary(b => b.Key, b => b.Value, StringComparer.Ordinal);
        // Read only now because the allowed names are the finished main set. Null (no file)
        // installs everything, while an empty list installs just the first-run bundles.
        var installList = ReadBundleList(game, InstalledListFile, mainSet.Keys.ToHashSet(StringComparer.Ordinal), "a bundle of the main set", errors);
        Check(errors);
        // Placed after the last Check, so a refused build never gets as far as loading or creating
        // a key.
        var signer = VersionSigner.LoadOrCreate(layout, options.SigningKeyFile);

        Report("Writing version files and bundles");
        var output = new OutputTree(layout, result);
        var patchFiles = bundles.Where(b => patchSet.Contains(b.Key)).ToDictionary(b => b.Key, b => b.Value, StringComparer.Ordinal);
        var versionText = Encoding.UTF8.GetBytes(VersionFile.Make(mainSet));
        var patchVersionText = Encoding.UTF8.GetBytes(VersionFile.Make(patchFiles));
        // Sync deletes what is not in the dictionary, so both version files must be passed along
        // with the bundles. "version.txt" covers the main set and "pversion.txt" the patch set.
        output.Sync(BuildLayout.Bundles, new Dictionary<string, byte[]>(bundles) { ["version.txt"] = versionText, ["pversion.txt"] = patchVersionText });

        Report("Writing the installed resource folder");
        // Without a list the package carries the whole main set; with one, the first-run files and the listed bundles,
        // and the host downloads the rest at its first start.
        var installedSet = installList == null ? mainSet
            : mainSet.Where(b => FirstRunBundles.Contains(b.Key) || installList.Contains(b.Key)).ToDictionary(b => b.Key, b => b.Value, StringComparer.Ordinal);
        // A reduced package needs its own version text that lists only what it carries. With a
        // main set of 20 bundles and a list naming 4 that are not first-run bundles, it covers 7.
        var installedVersionText = installList == null ? versionText : Encoding.UTF8.GetBytes(VersionFile.Make(installedSet));
        var installed = new Dictionary<string, byte[]>(installedSet) { ["version.txt"] = installedVersionText };
        // Uses Write because the setting file lies above the synced "cache" folder, next to the
        // archive.
        output.Write(BuildLayout.Streaming + "/" + SettingFile.FileName, ServerPorts.ApplyToSetting(File.ReadAllBytes(settingPath), options.ResourcePort));
        output.Sync(BuildLayout.Streaming + "/cache", installed);
        WriteFirstRunArchive(output, cache, installed, installedVersionText);

        Report("Writing the remote and server configuration folders");
        var remote = new Dictionary<string, byte[]>(mainSet) { ["version.txt"] = versionText, ["pversion.txt"] = patchVersionText };
        // A bundle is in either the main set or the patch set, so this adds files and replaces
        // none.
        foreach (var (name, data) in patchFiles) remote[name] = data;
        var remoteFolder = BuildLayout.Remote(options.Os);
        // Signs the exact bytes that will be written. The signatures must be in the dictionary
        // before Sync, which would otherwise delete the ".sig" files as leftovers.
        foreach (var name in new[] { "version.txt", "pversion.txt" })
            remote[name + ".sig"] = signer.Sign(remote[name], layout.Path($"{remoteFolder}/{name}.sig"));
        output.Sync(remoteFolder, remote);
        signer.WritePublicFiles(output);
        output.Write(BuildLayout.ServerConfig(version!), ServerPorts.ApplyToServerConfig(File.ReadAllBytes(serverConfigPath), options.ResourcePort, options.GamePort, options.PaymentPort));
        // Done equals the total only in this call, which is what makes the progress bar end its
        // line.
        options.Progress?.Invoke(new BuildProgress("Done", steps, steps));
    }

    /// <summary>
    /// Returns null so that it can stand in a conditional expression where the file's value would
    /// be.
    /// </summary>
    private static string? Missing(List<BuildError> errors, string file)
    {
        errors.Add(new BuildError(file, null, "file not found in the game folder"));
        return null;
    }

    /// <summary>
    /// Throws when anything was recorded, with repeated errors dropped. Scripts compile in parallel
    /// and add errors in any order, so sorting by file and line gives a steady report; errors
    /// without a line come first within their file.
    /// </summary>
    private static void Check(List<BuildError> errors)
    {
        if (errors.Count > 0) throw new BuildFailedException(errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line));
    }

    private static IEnumerable<string> Files(string folder) => GameAssetFiles.Enumerate(folder);

    private static string Rel(string folder, string file) => GameAssetFiles.PathOf(folder, file);

    /// <summary>
    /// Takes each file through type, bundle name and reading, and skips it at the first failure so
    /// the rest are still checked. References and name clashes wait until all files are read, as an
    /// asset may refer to one that comes later.
    /// </summary>
    private static List<AssetInput> CollectAssets(string game, AssetConfig config, List<BuildError> errors)
    {
        var folder = Path.Combine(game, AssetsFolder);
        var assets = new List<AssetInput>();
        foreach (var file in Files(folder))
        {
            var path = Rel(folder, file);
            var shown = AssetsFolder + "/" + path;
            if (AssetKinds.FromExtension(Path.GetExtension(file)) is not { } kind)
            {
                errors.Add(new BuildError(shown, null, $"unsupported asset type '{Path.GetExtension(file)}'"));
                continue;
            }
            var bundle = config.GetAssetBundleName(path);
            if (bundle is null)
            {
                var segments = path.Split('/');
                // Names the keys that could have covered the path: "UI/Main/a.png" gives 'UI' or
                // 'UI/Main', while "UI/a.png" gives only 'UI'.
                var keys = segments.Length >= 3 ? $"'{segments[0]}' or '{segments[0]}/{segments[1]}'" : $"'{segments[0]}'";
                errors.Add(new BuildError(shown, null, $"no asset config key covers the asset path '{path}' ({AssetConfig.FileName} has no key {keys})"));
                continue;
            }
            // Run stores the generated bundles by plain assignment, so an asset bundle with the
            // same name would be replaced without an error.
            if (bundle.StartsWith("lua", StringComparison.Ordinal) || SpecialBundles.Contains(bundle))
            {
                errors.Add(new BuildError(shown, null, $"its bundle name '{bundle}' is reserved (names starting with \"lua\" and the index, config and patch bundles)"));
                continue;
            }
            var input = ReadAsset(file, shown, path, kind, bundle, errors);
            if (input is not null) assets.Add(input);
        }
        // Holds only assets that were read, so a reference to a file refused above is reported as
        // well.
        var known = assets.Select(a => a.Path).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var a in assets)
            foreach (var r in a.References.Where(r => !known.Contains(r)).Distinct())
                errors.Add(new BuildError(AssetsFolder + "/" + a.Path, null, $"references the asset '{r}', which is not in {AssetsFolder}/"));
        // Names are compared without case and without folder or extension. "a/Icon" and "b/icon"
        // of one kind clash in the same bundle, but not in different bundles or as different
        // kinds.
        foreach (var clash in assets.GroupBy(a => (a.Bundle, Name: a.Name.ToLowerInvariant(), a.Kind)).Where(g => g.Count() > 1))
            errors.Add(new BuildError(AssetsFolder + "/" + clash.First().Path, null,
                $"bundle '{clash.Key.Bundle}' would hold several {clash.Key.Kind} assets named '{clash.First().Name}': {string.Join(", ", clash.Select(c => c.Path))}"));
        return assets;
    }

    /// <summary>
    /// Returns null after recording an error when the content is damaged. A file that cannot be
    /// opened throws instead and ends the build through the handler in Build.
    /// </summary>
    private static AssetInput? ReadAsset(string file, string shown, string path, AssetKind kind, string bundle, List<BuildError> errors)
    {
        try
        {
            var (data, references) = GameAssetFiles.Read(file, kind);
            return new AssetInput(path, kind, bundle, Path.GetFileNameWithoutExtension(path), data, references);
        }
        catch (InvalidDataException e)
        {
            errors.Add(new BuildError(shown, null, $"damaged font collection: {e.Message}"));
        }
        catch (JsonException e)
        {
            errors.Add(new BuildError(shown, (int)(e.LineNumber ?? 0) + 1, $"not valid JSON: {e.Message}"));
        }
        return null;
    }

    /// <summary>
    /// Reads the patch folder's files as assets that all go into the one patch bundle, so names
    /// must differ per kind across the whole folder, subfolders included.
    /// </summary>
    private static List<AssetInput> CollectStandIns(string game, List<BuildError> errors)
    {
        var folder = Path.Combine(game, PatchFolder);
        var list = new List<AssetInput>();
        foreach (var file in Files(folder))
        {
            var path = Rel(folder, file);
            // The bundle list shares this folder but is input for the build and not an asset.
            if (path == PatchListFile) continue;
            var shown = PatchFolder + "/" + path;
            if (AssetKinds.FromExtension(Path.GetExtension(file)) is not { } kind || kind is AssetKind.Template or AssetKind.Material)
            {
                errors.Add(new BuildError(shown, null, $"unsupported stand-in type '{Path.GetExtension(file)}'"));
                continue;
            }
            // The path keeps its "Patch/" prefix here, whereas paths of normal assets are relative
            // to their folder.
            var input = ReadAsset(file, shown, shown, kind, PatchBundle, errors);
            if (input is null) continue;
            // The first file with a name is kept and later ones are reported, which compares names
            // without case.
            if (list.Any(o => o.Kind == kind && string.Equals(o.Name, input.Name, StringComparison.OrdinalIgnoreCase)))
                errors.Add(new BuildError(shown, null, $"another {kind} stand-in is named '{input.Name}'"));
            else list.Add(input);
        }
        return list;
    }

    /// <summary>The bundle names of a list file of the game folder (one a line, "#" comments); null when there is no such file.</summary>
    private static HashSet<string>? ReadBundleList(string game, string shown, HashSet<string> allowed, string allowedText, List<BuildError> errors)
    {
        var path = Path.Combine(game, shown);
        if (!File.Exists(path)) return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        var lines = File.ReadAllText(path).Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var name = lines[i].Trim();
            if (name.Length == 0 || name.StartsWith('#')) continue;
            // Counts blank and comment lines too, so the number matches the line in the file.
            // Names are case-sensitive, and a repeated name has no further effect.
            if (!allowed.Contains(name)) errors.Add(new BuildError(shown, i + 1, $"'{name}' is not {allowedText}"));
            else set.Add(name);
        }
        return set;
    }

    /// <summary>
    /// Makes one compiler per pointer width, each with its own cache folder. Both are required: if
    /// either is missing, an error is recorded and null returned, so no script is compiled.
    /// </summary>
    private static LuaCompiler[]? MakeCompilers(BuildOptions options, string game, string cache, List<BuildError> errors)
    {
        if (!File.Exists(options.LuaJit64))
        {
            errors.Add(new BuildError(options.LuaJit64, null, "the 64-bit LuaJIT is missing (install the Debian package 'luajit')"));
            return null;
        }
        // A folder given as an option is used as it is, with no search if it lacks the program.
        // Otherwise the search starts at the game folder, then at the current directory.
        var folder32 = options.LuaJit32Folder ?? FindLuaJit32(game) ?? FindLuaJit32(Directory.GetCurrentDirectory());
        var exe32 = folder32 is null ? null : Path.Combine(folder32, "usr", "bin", "luajit");
        if (exe32 is null || !File.Exists(exe32))
        {
            errors.Add(new BuildError(folder32 ?? ".tools/luajit32", null, "the private 32-bit LuaJIT is missing: run scripts/setup-luajit32"));
            return null;
        }
        // The 32-bit program gets a library folder from its private install, which the compiler
        // puts in LD_LIBRARY_PATH; null leaves the environment alone for the 64-bit one.
        return
        [
            new LuaCompiler(options.LuaJit64, null, Path.Combine(cache, "lua64"), "lua64"),
            new LuaCompiler(exe32, Path.Combine(folder32!, "usr", "lib", "i386-linux-gnu"), Path.Combine(cache, "lua32"), "lua32"),
        ];
    }

    /// <summary>
    /// Walks from the start folder up to the root and takes the nearest match, or null if there is
    /// none. It tests only the folder; the caller checks for the program inside.
    /// </summary>
    private static string? FindLuaJit32(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ".tools", "luajit32");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Scripts at the top of Lua/ go to the bundle named after the width; those below a folder to width + "_" + folder.</summary>
    private static SortedDictionary<string, List<BundleAsset>> CompileLua(string game, LuaCompiler[] compilers, List<BuildError> errors)
    {
        var folder = Path.Combine(game, LuaFolder);
        var scripts = Files(folder).Where(f => f.EndsWith(".lua", StringComparison.Ordinal))
            .Select(f => (Rel: Rel(folder, f), Source: File.ReadAllBytes(f))).ToList();
        // Groups are keyed by bundle suffix and hold no width, since both widths get the same
        // scripts and names.
        var groups = new Dictionary<string, List<(string Rel, string Name)>>(StringComparer.Ordinal);
        foreach (var (rel, _) in scripts)
        {
            // Only the first folder counts: "Battle/Skill/Hit.lua" gives suffix "_battle" and name
            // "hit.lua.bytes", and so ends up in lua64_battle.ab and lua32_battle.ab. "Main.lua"
            // has no slash and goes to lua64.ab and lua32.ab.
            int slash = rel.IndexOf('/');
            var suffix = slash < 0 ? "" : "_" + rel[..slash].ToLowerInvariant();
            var name = (Path.GetFileNameWithoutExtension(rel) + ".lua.bytes").ToLowerInvariant();
            if (!groups.TryGetValue(suffix, out var list)) groups[suffix] = list = new();
            // Deeper folders are dropped from the name, so two scripts can collide. With no match
            // FirstOrDefault yields a tuple of nulls, which the Rel pattern rules out.
            if (list.FirstOrDefault(e => e.Name == name) is { Rel: not null } other)
                errors.Add(new BuildError(LuaFolder + "/" + rel, null, $"its script bundle already holds '{name}' from {LuaFolder}/{other.Rel}; script file names must differ within a top-level folder"));
            else list.Add((rel, name));
        }
        var compiled = new Dictionary<(string Width, string Rel), byte[]>();
        // One item per script and width, so 10 scripts make 20 compilations.
        var work = compilers.SelectMany(c => scripts.Select(s => (Compiler: c, s.Rel, s.Source))).ToList();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, item =>
        {
            var bytes = item.Compiler.Compile(folder, item.Rel, item.Source, errors);
            // Dictionary writes need the lock as the loop runs on several threads; Compile locks
            // the error list itself.
            if (bytes is not null) lock (compiled) compiled[(item.Compiler.Width, item.Rel)] = bytes;
        });
        var bundles = new SortedDictionary<string, List<BundleAsset>>(StringComparer.Ordinal);
        // A shortfall means at least one script failed and its error is recorded. Returning early
        // avoids lookups of missing bytecode below, and the caller's Check then stops the build.
        if (compiled.Count != work.Count) return bundles;
        foreach (var width in Widths)
            foreach (var (suffix, entries) in groups)
                bundles[width + suffix + ".ab"] = entries.OrderBy(e => e.Rel, StringComparer.Ordinal)
                    .Select(e => new BundleAsset(e.Name, LuaFolder + "/" + e.Rel, AssetKind.Text, compiled[(width, e.Rel)])).ToList();
        return bundles;
    }

    /// <summary>
    /// The asset's name also serves as its path, since no source file stands behind it.
    /// </summary>
    private static byte[] TextBundle(string bundle, string asset, string text) =>
        BundleFile.Encode(bundle, [new BundleAsset(asset, asset, AssetKind.Text, Encoding.UTF8.GetBytes(text))]);

    /// <summary>"abfile.zip" holds the installed files; it is remade only when the installed version file changed.</summary>
    private static void WriteFirstRunArchive(OutputTree output, string cache, Dictionary<string, byte[]> installed, byte[] versionText)
    {
        var keyFile = Path.Combine(cache, "abfile.key");
        // The version text stands for the installed files, so its hash decides whether the archive
        // is current. A missing archive is remade even when the key matches.
        var key = VersionFile.Md5(versionText);
        var zipPath = output.PathOf(FirstRunArchive);
        if (File.Exists(keyFile) && File.ReadAllText(keyFile) == key && File.Exists(zipPath)) return;
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            // A fixed entry order, like the fixed time, keeps the bytes equal for equal content,
            // so Write can leave an unchanged archive alone.
            foreach (var (name, data) in installed.OrderBy(f => f.Key, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = ZipTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        // The archive must be disposed first, because that writes the zip's central directory;
        // leaveOpen keeps the memory stream usable for this.
        output.Write(FirstRunArchive, stream.ToArray());
        // Written last, so a failure while writing the archive leaves the old key and the next
        // build tries again.
        AtomicFile.WriteAllText(keyFile, key);
    }
}
