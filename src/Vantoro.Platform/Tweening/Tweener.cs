namespace Vantoro.Platform.Tweening;

/// <summary>A tween of one value of type T from the getter's value (read when it starts) to <see cref="EndValue"/>.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = endValue;
    }

    public T? StartValue { get; private set; }
    public T EndValue { get; }

    protected override void Capture() => StartValue = _getter();

    protected override void Apply(float t) => _setter(_lerp(StartValue!, EndValue, Eased(t)));

    protected override void ApplyExact(bool end) => _setter(end ? EndValue : StartValue!);
}
