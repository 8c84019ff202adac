namespace Vantoro.Engine;

/// <summary>
/// Scales a root canvas with the screen. <see cref="ScaleMode.ScaleWithScreenSize"/> compares the screen with
/// <see cref="referenceResolution"/> and blends width and height in log space by <see cref="matchWidthOrHeight"/>
/// (0 = match width, 1 = match height); <see cref="ScaleMode.ConstantPixelSize"/> uses <see cref="scaleFactor"/>.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    private System.Numerics.Vector2 _referenceResolution = new(800, 600);
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    [SerializeField]
    public ScaleMode uiScaleMode { get => _uiScaleMode; set { _uiScaleMode = value; Refit(); } }

    [SerializeField]
    public System.Numerics.Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; Refit(); } }

    /// <summary>0 matches the reference width, 1 the reference height; values between blend (clamped to 0..1).</summary>
    [SerializeField]
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Refit(); } }

    /// <summary>The factor used in constant pixel size mode.</summary>
    [SerializeField]
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0f ? value : 1f; Refit(); } }

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (width <= 0 || height <= 0 || _referenceResolution.X <= 0 || _referenceResolution.Y <= 0) return 1f;
        float logWidth = MathF.Log2(width / _referenceResolution.X);
        float logHeight = MathF.Log2(height / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }

    protected override void OnEnable() => Refit();

    protected override void OnDisable() => Refit();

    private void Refit()
    {
        if (gameObject is null || IsDestroyed) return;
        if (TryGetComponent<Canvas>(out var canvas) && canvas.isActiveAndEnabled) canvas.FitToScreen();
    }
}
