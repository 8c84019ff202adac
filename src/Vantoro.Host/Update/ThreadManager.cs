using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>
/// Runs the slow jobs of the boot on one background thread: the extraction of the first-run archive. Jobs come
/// from a process-wide queue; a job's events reach the receiver given with <see cref="AddEvent"/> on the worker
/// thread. A job that fails reports <see cref="EXTRACT_FAILED"/> with its message, so a waiting flow can go on.
/// </summary>
public class ThreadManager : Manager
{
    /// <summary>Event of a job that ended with an error; the payload is the error's message.</summary>
    public const string EXTRACT_FAILED = "ExtractFailed";

    private static readonly object m_lockObject = new();
    private static readonly Queue<ThreadEvent> events = new();

    private Thread? thread;
    private Action<NotiData>? func;
    private ThreadSyncEvent? m_SyncEvent;
    private readonly CancellationTokenSource mStop = new();
    private Engine.Engine? mEngine;

    protected override void Awake()
    {
        m_SyncEvent = OnSyncEvent;
        mEngine = Engine.Engine.Current;
        thread = new Thread(OnUpdate) { IsBackground = true, Name = "ThreadManager" };
    }

    protected override void Start() => thread?.Start();

    // The worker sees the stop at its next buffer or loop pass; a job in progress is abandoned without events.
    protected override void OnDestroy() => mStop.Cancel();

    /// <summary>Queues a job; <paramref name="func"/> becomes the receiver of every job's events from now on.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        ArgumentNullException.ThrowIfNull(ev);
        lock (m_lockObject)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    private void OnSyncEvent(NotiData data)
    {
        if (mStop.IsCancellationRequested) return;
        func?.Invoke(data);
    }

    private void OnUpdate()
    {
        var stop = mStop.Token;
        // An engine disposed without destroying its objects leaves no component to stop this thread.
        while (!stop.IsCancellationRequested && Engine.Engine.Current == mEngine)
        {
            lock (m_lockObject)
            {
                if (events.TryDequeue(out var ev) && ev.Key == NotiConst.EXTRACT_FILE) RunJob(ev, stop);
            }
            Thread.Sleep(1);
        }
    }

    private void RunJob(ThreadEvent ev, CancellationToken stop)
    {
        try
        {
            OnExtractFile(ev.evParams, stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Util.LogError(e.Message);
            m_SyncEvent?.Invoke(new NotiData(EXTRACT_FAILED, e.Message));
        }
    }

    private void OnExtractFile(List<object?> evParams, CancellationToken stop)
    {
        if (evParams.Count < 2 || evParams[0] is not byte[] bytes || evParams[1] is not { } target)
            throw new ArgumentException("ExtractFile needs the archive's bytes and the target folder");
        using (var stream = new MemoryStream(bytes, writable: false))
            ZipExtractor.Extract(stream, target.ToString()!, OnExtractUpdate, stop);
        m_SyncEvent?.Invoke(new NotiData(NotiConst.EXTRACT_FINISH, null));
    }

    private void OnExtractUpdate(float progress) => m_SyncEvent?.Invoke(new NotiData(NotiConst.EXTRACT_UPDATE, progress));
}
