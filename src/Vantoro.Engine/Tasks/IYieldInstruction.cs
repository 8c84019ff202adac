namespace Vantoro.Engine;

/// <summary>Anything a resumable task can wait on: the task resumes once KeepWaiting turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
