using Vantoro.Engine;

namespace Vantoro.Host.Assets;

/// <summary>A stack of idle plain objects; it never makes elements itself, it only hands out what was released into it.</summary>
public class ObjectPool<T> where T : class
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>A counter the pool never changes; callers that want <see cref="countActive"/> to mean something maintain it.</summary>
    public int countAll { get; set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>The last released element, after the get callback; null when nothing is idle.</summary>
    public T? Get()
    {
        if (!m_Stack.TryPop(out var element)) return null;
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Runs the release callback and pushes the element; an element already on top is reported and pushed again.</summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            EngineLog.LogError("Internal error. Trying to destroy object that is already released to pool.");
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
