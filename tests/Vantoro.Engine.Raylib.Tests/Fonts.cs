namespace Vantoro.Engine.Raylib.Tests;

/// <summary>Font files of the machine the tests use.</summary>
internal static class Fonts
{
    public const string Cjk = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static byte[] CjkFace() => TrueTypeCollection.ExtractFace(File.ReadAllBytes(Cjk));
}
