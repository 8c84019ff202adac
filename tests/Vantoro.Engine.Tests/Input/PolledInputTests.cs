/*
 * Drives the polled input API from a ManualInputDevice and checks what game code sees per frame.
 * The device may change at any moment, but its state is sampled when a frame starts, so tests set
 * it, call Engine.Step and then read Input. The gyroscope test derives tilt from the same pointer
 * and keys, and the last test shows that GUI labels are dropped when the next frame begins.
 */
using System.Numerics;
using Xunit;

namespace Vantoro.Engine.Tests.Input;

using Input = Vantoro.Engine.Input;

public sealed class PolledInputTests : EngineTest
{
    private readonly ManualInputDevice _device = new();

    /// <summary>
    /// Installed after the base constructor has created the engine, so it is in place before the
    /// first frame of a test.
    /// </summary>
    public PolledInputTests() => Input.device = _device;

    [Fact]
    public void Buttons_and_keys_read_the_same_all_frame_with_their_press_and_release_frames()
    {
        var seen = new List<string>();
        // Reading from a Render hook shows the state as it stands inside a frame, after sampling;
        // each step adds one line of down, held and up flags.
        Engine.AddHook(FramePhase.Render, () => seen.Add(
            $"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)} {Input.GetKeyDown(KeyCode.Space)}/{Input.GetKey(KeyCode.Space)}/{Input.GetKeyUp(KeyCode.Space)} {Input.anyKey}"));

        _device.SetButton(0, true);
        _device.SetKey(KeyCode.Space, true);
        Engine.Step(0.016f);
        Engine.Step(0.016f);
        // Releasing after two frames yields the four cases in turn: pressed, held, released, idle.
        _device.SetButton(0, false);
        _device.SetKey(KeyCode.Space, false);
        Engine.Step(0.016f);
        Engine.Step(0.016f);

        Assert.Equal(new[]
        {
            "True/True/False True/True/False True",
            "False/True/False False/True/False True",
            "False/False/True False/False/True False",
            "False/False/False False/False/False False",
        }, seen);
        // Reading a button the device does not have gives false, while setting an index outside
        // its range throws.
        Assert.False(Input.GetMouseButton(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => _device.SetButton(3, true));
    }

    [Fact]
    public void The_pointer_is_sampled_at_frame_start()
    {
        _device.PointerPosition = new Vector2(10, 20);
        Engine.Step(0.016f);
        _device.PointerPosition = new Vector2(30, 40); // moves mid-frame: seen next frame
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        Engine.Step(0.016f);
        Assert.Equal(new Vector3(30, 40, 0), Input.mousePosition);
    }

    [Fact]
    public void The_gyroscope_stand_in_tilts_with_the_pointer_and_the_arrow_keys_at_its_update_interval()
    {
        var gyro = Input.gyro;
        Assert.Equal(Quaternion.Identity, gyro.attitude);
        // Read twice on purpose: the warning about reading it while off must be logged once, not
        // per read.
        Assert.Equal(Quaternion.Identity, gyro.attitude);
        Assert.Single(Log.Lines, l => l.Contains("gyroscope was read while it is off"));

        gyro.enabled = true;
        gyro.updateInterval = 0.1f;
        _device.PointerPosition = new Vector2(Screen.width, Screen.height / 2f); // right edge, mid height
        Engine.Step(0.016f);
        var right = gyro.attitude;
        Assert.Equal(Gyroscope.MaxTilt, EulerAngles.FromQuaternion(right).Y, 2);

        _device.PointerPosition = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Three frames make 0.048 seconds, less than the 0.1 interval, so the old reading stays.
        // Five more bring it to 0.128 and the centred pointer takes effect.
        Engine.StepFrames(3, 0.016f); // within the interval: no new reading
        Assert.Equal(right, gyro.attitude);
        Engine.StepFrames(5, 0.016f);
        Assert.Equal(Quaternion.Identity, gyro.attitude);

        _device.SetKey(KeyCode.UpArrow, true);
        Engine.StepFrames(8, 0.016f);
        // The pointer is centred, so the tilt comes from the key alone. It is negative about X,
        // and Euler angles report -MaxTilt as 360 - MaxTilt.
        Assert.Equal(360f - Gyroscope.MaxTilt, EulerAngles.FromQuaternion(gyro.attitude).X, 2);

        gyro.enabled = false;
        Assert.Equal(Quaternion.Identity, gyro.attitude);
    }

    [Fact]
    public void Labels_last_one_frame()
    {
        Engine.Step(0.016f);
        GUI.Label(new Rect(50, 100, 500, 20), "hello");
        // A label with empty text leaves no entry, so the list below holds one label.
        GUI.Label(new Rect(0, 0, 10, 10), "");
        Assert.Equal(new[] { new GUILabel(new Rect(50, 100, 500, 20), "hello") }, GUI.labels);
        Engine.Step(0.016f);
        Assert.Empty(GUI.labels);
    }
}
