namespace Vantoro.Engine;

/// <summary>One stored preference: its type and the value of that type.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float)
{
    public static PreferenceValue OfString(string text) => new(PreferenceKind.String, text, 0, 0f);

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, null, value, 0f);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, null, 0, value);
}
