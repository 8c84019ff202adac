using System.Globalization;
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Host.Widgets;

/// <summary>Turns its object with the device's orientation, smoothed by a low-pass filter, and prints the raw orientation.</summary>
public class GyroChange : Behaviour
{
    private const float lowPassFilterFactor = 0.2f;

    protected override void Start()
    {
        Input.gyro.enabled = true;
        Input.gyro.updateInterval = 0.1f;
    }

    protected override void Update() =>
        transform.rotation = Quaternion.Slerp(transform.rotation, Input.gyro.attitude, lowPassFilterFactor);

    // The label goes out after every Update, once the frame's attitude is known.
    protected override void LateUpdate() => GUI.Label(new Rect(50, 100, 500, 20), LabelText(Input.gyro.attitude));

    /// <summary>"Label : " and the attitude's x, y and z, apart by seven and nine spaces.</summary>
    public static string LabelText(Quaternion attitude) =>
        "Label : " + Number(attitude.X) + "       " + Number(attitude.Y) + "         " + Number(attitude.Z);

    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
