/*
 * Checks PreferenceStore, a typed key-value store kept in a JSON file, and the static Preferences
 * facade over it. A test usually opens a store in a temporary folder, changes it, saves, and opens
 * the same path again, so that the checks read what is on disk and not what is in memory. The
 * cases cover damaged files, failed writes, leftover temporary files and refused text. The last
 * two tests bind the facade, first by hand and then through an engine's data folder.
 */
using System.Text;
using Vantoro.Engine.Tests.Web;

namespace Vantoro.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Collects the warnings of the stores a test opens through Open; xUnit makes a new instance
    /// for each test, so it starts empty.
    /// </summary>
    private readonly List<string> mWarnings = new();

    private PreferenceStore Open(string path) => PreferenceStore.Open(path, mWarnings.Add);

    [Fact]
    public void ValuesSurviveASaveAndReopen()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetString("Version", "1.0.3");
        // Quotes, a line break, a backslash and a null character need escaping in JSON, so this
        // pair checks both directions.
        store.SetString("键 \"quoted\"\n\\/", "值\u0000\t");
        store.SetString("", "empty key");
        store.SetInt("Vantoro_BackSound", 0);
        store.SetInt("min", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // JSON has no number form for NaN or infinity, so these need an encoding of their own.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);

        Assert.True(store.Save());
        var reopened = Open(path);

        Assert.Equal("1.0.3", reopened.GetString("Version"));
        Assert.Equal("值\u0000\t", reopened.GetString("键 \"quoted\"\n\\/"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal(0, reopened.GetInt("Vantoro_BackSound", 1));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.1f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.False(reopened.IsDirty);
        Assert.Empty(mWarnings);
        Assert.False(File.Exists(path + PreferenceStore.TempSuffix));
    }

    [Fact]
    public void AbsentKeysAndOtherTypesGiveTheDefault()
    {
        var store = new PreferenceStore();
        store.SetString("s", "12");
        store.SetInt("i", 5);

        Assert.Equal(("", 0, 0f), (store.GetString("none"), store.GetInt("none"), store.GetFloat("none")));
        Assert.Equal(1, store.GetInt("Vantoro_SoundEffect", 1));
        // Types are not converted: the text "12" read as an int gives the default 7.
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(0.5f, store.GetFloat("i", 0.5f));
        store.SetString("i", "now text");
        Assert.Equal(3, store.GetInt("i", 3));
    }

    [Fact]
    public void DeletionsAreSaved()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.Save();
        Assert.Equal((false, true), (Open(path).HasKey("a"), Open(path).HasKey("b")));

        store.DeleteAll();
        store.Save();
        Assert.False(Open(path).HasKey("b"));
    }

    /// <summary>
    /// Each content must count as corrupt, including valid JSON whose root is an array and a file
    /// with no bytes. A missing file is different: it opens without a warning.
    /// </summary>
    [Theory]
    [InlineData("garbage", "this is not json")]
    [InlineData("truncated", "{\"Version\": {\"s\": \"1.0")]
    [InlineData("binary", "\u0001\u00ff\u0000\u0080PK")]
    [InlineData("array", "[1, 2]")]
    [InlineData("empty", "")]
    public void CorruptFileReadsEmptyWithAWarningAndIsReplacedOnSave(string why, string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));

        var store = Open(path);

        Assert.False(store.HasKey("Version"), why);
        Assert.Equal("fallback", store.GetString("Version", "fallback"));
        Assert.Contains(mWarnings, w => w.Contains(path) && w.Contains("corrupt"));
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, Open(path).GetInt("a"));
    }

    [Fact]
    public void WarningsGoToTheEngineLogByDefault()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{");
        // Capture must start before Open, which is given no warning callback and so writes to the
        // engine log.
        using var log = EngineLog.Capture();

        PreferenceStore.Open(path);

        Assert.True(log.Contains(LogLevel.Warning, path));
    }

    [Fact]
    public void MalformedEntriesAreSkippedAndTheRestIsKept()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // The four bad entries are a number too large for an int, a bare number instead of an
        // object, two types for one key, and text that is no float. Each gives one warning.
        File.WriteAllText(path, """{"good": {"i": 3}, "big": {"i": 1e20}, "odd": 5, "two": {"s": "x", "i": 1}, "bad": {"f": "x"}}""");

        var store = Open(path);

        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal(new[] { false, false, false, false }, new[] { "big", "odd", "two", "bad" }.Select(store.HasKey));
        Assert.Equal(4, mWarnings.Count);
    }

    [Fact]
    public void LeftoverTempFileFromACrashIsIgnored()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetString("Version", "1.0");
        store.Save();
        // Imitates a save that stopped before the temporary file took the main file's place; Open
        // must still read 1.0.
        File.WriteAllText(path + PreferenceStore.TempSuffix, """{"Version": {"s": "2.0"}}""");

        var reopened = Open(path);

        Assert.Equal("1.0", reopened.GetString("Version"));
        reopened.SetString("Version", "3.0");
        Assert.True(reopened.Save());
        Assert.Equal("3.0", Open(path).GetString("Version"));
        Assert.False(File.Exists(path + PreferenceStore.TempSuffix));
    }

    [Fact]
    public void SaveCreatesMissingFoldersAndWritesOnlyChanges()
    {
        using var folder = new TempFolder();
        var path = folder.File(Path.Combine("data", "nested", "prefs.json"));
        var store = Open(path);

        // Nothing has changed, so Save reports success without creating the file.
        Assert.True(store.Save());
        Assert.False(File.Exists(path));
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(1, Open(path).GetInt("a"));
        // Setting the value a key already has does not count as a change.
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void UnwritableLocationWarnsAndKeepsTheChangesForALaterSave()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // A folder at the file's own path makes the write fail.
        Directory.CreateDirectory(path);

        var store = Open(path);
        store.SetInt("a", 1);

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
        Assert.NotEmpty(mWarnings);
        // With the obstacle gone, the retry writes the kept change without setting it again.
        Directory.Delete(path);
        Assert.True(store.Save());
        Assert.Equal(1, Open(path).GetInt("a"));
    }

    [Fact]
    public void TextThatCannotBeStoredIsRefusedWithoutSpoilingTheStore()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = Open(path);
        store.SetInt("a", 1);

        // A lone surrogate half has no UTF-8 form. It is refused on entry, in a key or a value, so
        // that the later Save still works.
        Assert.Throws<ArgumentException>(() => store.SetString("bad\ud800", "x"));
        Assert.Throws<ArgumentException>(() => store.SetString("k", "\udc00"));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.True(store.Save());
        Assert.Equal(1, Open(path).GetInt("a"));
    }

    [Fact]
    public void FacadeServesTheBoundStore()
    {
        try
        {
            using var folder = new TempFolder();
            var path = folder.File("prefs.json");
            Preferences.Use(Open(path));
            Preferences.SetString("Version", "2.1");
            Preferences.SetInt("Vantoro_BackSound", 0);

            Assert.True(Preferences.Save());
            Assert.Equal("2.1", Open(path).GetString("Version"));
            Assert.Equal(0, Preferences.GetInt("Vantoro_BackSound", 1));
            Assert.True(Preferences.HasKey("Version"));
        }
        finally
        {
            // The facade is static, so it is unbound here to keep this store out of other tests.
            Preferences.Use(null);
        }
    }

    [Fact]
    public void FacadeKeepsTheEnginesPreferencesInItsDataFolderAndSavesOnQuit()
    {
        using var folder = new TempFolder();
        var options = new EngineOptions { PersistentDataPath = folder.Path, ConsoleLog = false };
        // No Save is called: the value must be on disk once the engine has quit and been disposed.
        using (Engine.CreateHeadless(options))
        {
            Preferences.SetString("Version", "1.2");
            Application.Quit();
        }
        Assert.Equal("1.2", Open(Path.Combine(folder.Path, Preferences.FileName)).GetString("Version"));

        using var other = new TempFolder();
        // A new engine with another folder binds its own store, so the earlier value is not seen.
        using (Engine.CreateHeadless(new EngineOptions { PersistentDataPath = other.Path, ConsoleLog = false }))
            Assert.False(Preferences.HasKey("Version"));
        using (Engine.CreateHeadless(options))
            Assert.Equal("1.2", Preferences.GetString("Version"));
    }
}
