/*
 * Exposes the application settings to Lua in three forms that differ in when the value is read and
 * whether a script can write it. Settings have a getter and a setter over the static C# member, so
 * a script's assignment changes what the C# side sees too. Constants are handed over as plain
 * values, and the remaining properties have a getter alone.
 */
using Vantoro.Host.App;
using Vantoro.Lua;

namespace Vantoro.Host.LuaApi;

/// <summary>Lua class "AppConst": the settings read-write, the build constants and derived folders read-only.</summary>
internal static class AppConstBinding
{
    public static void Register(LuaState lua) => HostBindings.Class<AppConst>(lua, "AppConst", c =>
    {
        c.Constructor(() => new AppConst());
        // Getter and setter are lambdas over static state, so the value belongs to the process and
        // not to this Lua state; other states bound to AppConst share it.
        c.StaticProperty("OS", () => AppConst.OS, v => AppConst.OS = v);
        c.StaticProperty("AppVersion", () => AppConst.AppVersion, v => AppConst.AppVersion = v);
        c.StaticProperty("AppID", () => AppConst.AppID, v => AppConst.AppID = v);
        c.StaticProperty("AppChannel", () => AppConst.AppChannel, v => AppConst.AppChannel = v);
        c.StaticProperty("ConfigURI", () => AppConst.ConfigURI, v => AppConst.ConfigURI = v);
        c.StaticProperty("AssetURI", () => AppConst.AssetURI, v => AppConst.AssetURI = v);
        c.StaticProperty("IsVerify", () => AppConst.IsVerify, v => AppConst.IsVerify = v);
        c.StaticProperty("IsShowUpdata", () => AppConst.IsShowUpdata, v => AppConst.IsShowUpdata = v);
        c.StaticProperty("IsShowMessageBox", () => AppConst.IsShowMessageBox, v => AppConst.IsShowMessageBox = v);
        c.StaticProperty("Vtime", () => AppConst.Vtime, v => AppConst.Vtime = v);
        // From here to AssetRoot the argument is evaluated once, while Register runs, so Lua gets
        // the value as it stood at that moment.
        c.Constant("BundleMode", AppConst.BundleMode);
        c.Constant("TimerInterval", AppConst.TimerInterval);
        c.Constant("GameFrameRate", AppConst.GameFrameRate);
        c.Constant("AppName", AppConst.AppName);
        c.Constant("AppPrefix", AppConst.AppPrefix);
        c.Constant("VerionName", AppConst.VerionName);
        c.Constant("PatchName", AppConst.PatchName);
        c.Constant("PatchAsset", AppConst.PatchAsset);
        c.Constant("AssetRoot", AppConst.AssetRoot);
        // These are getters instead of constants, so the C# property is evaluated when the getter
        // runs and not at registration.
        c.StaticProperty("CachePath", () => AppConst.CachePath);
        c.StaticProperty("DataPath", () => AppConst.DataPath);
        c.StaticProperty("SettingPath", () => AppConst.SettingPath);
        c.StaticProperty("ABZipPath", () => AppConst.ABZipPath);
        c.StaticProperty("ConfigPath", () => AppConst.ConfigPath);
        c.StaticProperty("AssetPath", () => AppConst.AssetPath);
        c.StaticProperty("Is32Bit", () => AppConst.Is32Bit);
    });
}
