using Vantoro.Host.App;

namespace Vantoro.Host.Update;

/// <summary>How the extraction worker reports a job's events; runs on the worker thread.</summary>
public delegate void ThreadSyncEvent(NotiData data);
