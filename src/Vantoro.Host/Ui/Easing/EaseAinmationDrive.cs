namespace EasyAnimationSpace;

/// <summary>Maps a time in 0..<see cref="maxTime"/> to an eased value between <see cref="startNum"/> and <see cref="overNum"/>.</summary>
public class EaseAinmationDrive
{
    public float maxTime;
    public float startNum;
    public float overNum;
    public EaseActionMethod easeType;

    public EaseAinmationDrive(float maxTime, float startNum, float overNum, EaseActionMethod easeType)
    {
        this.maxTime = maxTime;
        this.startNum = startNum;
        this.overNum = overNum;
        this.easeType = easeType;
    }

    /// <summary>The curve at the point <paramref name="time"/> reached (clamped to the duration; a duration of 0 or less counts as done).</summary>
    public float getProgress(float time)
    {
        float fraction = maxTime > 0 ? Math.Clamp(time, 0f, maxTime) / maxTime : 1f;
        return EaseAction.GetEaseAction(easeType, startNum + fraction * (overNum - startNum));
    }
}
