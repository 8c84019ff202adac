using System.Buffers;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Vantoro.Engine;
using Vantoro.Host.App;

namespace Vantoro.Host;

/// <summary>
/// The host's static utility library, called by the scripts and by the host itself: conversions,
/// random numbers, time, text helpers, vector measures, digests, files, logging, network state,
/// memory clean-up and calls into Lua. The scene, UI and tween helpers are further parts of this class.
/// </summary>
public partial class Util
{
    /// <summary>Size at which <see cref="LogFile"/> starts the file afresh.</summary>
    public const long LogFileLimit = 2 * 1024 * 1024;

    /// <summary>Registry name of the Lua host's manager.</summary>
    public const string LuaHostManager = "LuaManager";

    private const long UnixEpochTicks = 621355968000000000L;

    /// <summary>A number rounded to the nearest integer (halves to even) or a text parsed as a decimal integer.</summary>
    public static int Int(object? o) => o is string s ? int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture) : Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>64-bit form of <see cref="Int"/>.</summary>
    public static long Long(object? o) => o is string s ? long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture) : Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a 32-bit float rounded to two decimals (halves to even).</summary>
    public static float Float(object? o)
    {
        var wide = o is string s ? double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToDouble(o, CultureInfo.InvariantCulture);
        var value = (float)wide;
        if (float.IsInfinity(value) && !double.IsInfinity(wide))
            throw new OverflowException($"Value was either too large or too small for a Single: {wide.ToString(CultureInfo.InvariantCulture)}");
        return (float)Math.Round((double)value, 2, MidpointRounding.ToEven);
    }

    /// <summary>Uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when both are equal.</summary>
    public static int RandomInt(int min, int max)
    {
        if (min == max) return min;
        // Reversed bounds keep the exclusive end on the second argument.
        return min < max ? System.Random.Shared.Next(min, max) : (int)System.Random.Shared.NextInt64((long)max + 1, (long)min + 1);
    }

    /// <summary>The same as Util.RandomInt.</summary>
    public static int Range(int _min, int _max) => RandomInt(_min, _max);

    /// <summary>Uniform float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Random(float min, float max)
    {
        const int steps = 1 << 24;
        var t = System.Random.Shared.Next(0, steps + 1) / (double)steps;
        return (float)(min + (max - (double)min) * t);
    }

    /// <summary>The text after the last "_" (all of it when there is none).</summary>
    public static string Uid(string uid)
    {
        ArgumentNullException.ThrowIfNull(uid);
        return uid[(uid.LastIndexOf('_') + 1)..];
    }

    /// <summary>The text padded on the left to _le characters with the first character of _pa.</summary>
    public static string PadLeft(string _s, string _pa, int _le) => (_s ?? throw new ArgumentNullException(nameof(_s))).PadLeft(_le, PadChar(_pa));

    /// <summary>The text padded on the right to _le characters with the first character of _pa.</summary>
    public static string PadRight(string _s, string _pa, int _le) => (_s ?? throw new ArgumentNullException(nameof(_s))).PadRight(_le, PadChar(_pa));

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public static long GetTime() => (long)((DateTime.UtcNow.Ticks - UnixEpochTicks) * 0.0001);

    /// <summary>The distance between two points.</summary>
    public static float Distance(Vector3 _start, Vector3 _end) => Vector3.Distance(_start, _end);

    /// <summary>Unsigned angle in degrees between <paramref name="_base"/> and the vector from start to end; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 _base, Vector3 _start, Vector3 _end)
    {
        var a = _base;
        var b = _end - _start;
        var root = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15) return 0f;
        var cos = Math.Clamp(Vector3.Dot(a, b) / root, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 57.29578);
    }

    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 lower-case hex digits.</summary>
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Hex(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>MD5 of a file's bytes; every failure becomes the error "md5file() fail, error:" + its message.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            return Hex(Md5Of(handle));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    // Chunks of 1 MiB: the next one is read on another thread while the current one is hashed.
    private const int Md5ChunkSize = 1 << 20;

    private static byte[] Md5Of(SafeFileHandle handle)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        byte[][] chunks = [ArrayPool<byte>.Shared.Rent(Md5ChunkSize), ArrayPool<byte>.Shared.Rent(Md5ChunkSize)];
        Task<int>? next = null;
        try
        {
            long offset = 0;
            var read = RandomAccess.Read(handle, chunks[0].AsSpan(0, Md5ChunkSize), 0);
            for (var current = 0; read > 0; current ^= 1)
            {
                offset += read;
                var ahead = chunks[current ^ 1];
                var at = offset;
                next = Task.Run(() => RandomAccess.Read(handle, ahead.AsSpan(0, Md5ChunkSize), at));
                md5.AppendData(chunks[current], 0, read);
                read = next.GetAwaiter().GetResult();
                next = null;
            }
            return md5.GetHashAndReset();
        }
        finally
        {
            // A read still running must not get its buffer back into the pool while it writes into it.
            try { next?.Wait(); }
            catch (AggregateException) { }
            ArrayPool<byte>.Shared.Return(chunks[0]);
            ArrayPool<byte>.Shared.Return(chunks[1]);
        }
    }

    /// <summary>Length in bytes of an existing file; a missing file is an error.</summary>
    public static long filesize(string file) => new FileInfo(file).Length;

    /// <summary>The whole file as text: UTF-8 unless a byte-order mark names another Unicode encoding.</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>Creates the folder and any missing parents.</summary>
    public static void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>An information line of the host log: local date and time, ": " and the text.</summary>
    // The engine log stamps every line with its time in one format, so the text goes in as it stands.
    public static void Log(string str) => EngineLog.Log(str);

    /// <summary>Writes the text unchanged to the engine log as a warning.</summary>
    public static void LogWarning(string str) => EngineLog.LogWarning(str);

    /// <summary>Writes the text unchanged to the engine log as an error.</summary>
    public static void LogError(string str) => EngineLog.LogError(str);

    /// <summary>Appends a line to "log.txt" in the persistent data folder, starting the file afresh once it reached 2 MiB.</summary>
    public static void LogFile(string str)
    {
        var path = Application.persistentDataPath + "/log.txt";
        var info = new FileInfo(path);
        var size = info.Exists ? info.Length : 0;
        using var stream = new FileStream(path, size < LogFileLimit ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        var bytes = Encoding.UTF8.GetBytes(str + "\n");
        stream.Write(bytes);
    }

    /// <summary>Calls the Lua function <paramref name="module"/>.<paramref name="func"/>; null, calling nothing, while no Lua host is registered.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var luaHost = AppFacade.Instance.GetManager(LuaHostManager) as ILuaHost;
        return luaHost?.CallFunction(module + "." + func, args);
    }

    /// <summary>Collects the host's garbage, lets the engine unload assets nothing uses (in the background), then collects Lua's when the Lua host runs.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        Resources.UnloadUnusedAssets();
        (AppFacade.Instance.GetManager(LuaHostManager) as ILuaHost)?.LuaGC();
    }

    /// <summary>True when any network (mobile data or a local network) is up.</summary>
    public static bool NetAvailable => UpInterfaces().Any();

    /// <summary>True only when a local network (Wi-Fi or cable) is up.</summary>
    public static bool IsWifi => UpInterfaces().Any(n => !IsMobileData(n));

    private static IEnumerable<NetworkInterface> UpInterfaces()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return []; }
        return all.Where(n => n.OperationalStatus == OperationalStatus.Up
            && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
    }

    private static bool IsMobileData(NetworkInterface n) => n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2;

    private static char PadChar(string pad)
    {
        if (string.IsNullOrEmpty(pad)) throw new ArgumentException("The pad text is empty.", nameof(pad));
        return pad[0];
    }

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash).PadLeft(32, '0');
}
