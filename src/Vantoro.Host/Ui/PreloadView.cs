/*
 * Shows boot progress by copying a PreloadViewData into two texts and a slider. Start looks the
 * parts up by path, and CommitData writes to those it found.
 */
using System.Globalization;
using Vantoro.Engine;
using Vantoro.Host.Update;

namespace Vantoro.Host.Ui;

/// <summary>The boot progress view: what the update flow is doing, its percentage and a progress bar.</summary>
public class PreloadView : BaseView
{
    public const string TEXT_PATH = "Loadtext";
    public const string SLIDER_TEXT_PATH = "Slider/Text";
    public const string SLIDER_PATH = "Slider";

    [NonSerialized] private Text? mText;
    [NonSerialized] private Text? mSliderText;
    [NonSerialized] private Slider? mSilder;

    protected override void Start()
    {
        mText = FindChild<Text>(TEXT_PATH);
        mSliderText = FindChild<Text>(SLIDER_TEXT_PATH);
        mSilder = FindChild<Slider>(SLIDER_PATH);
        // A missing part is only logged: its field stays null and CommitData skips it, so the
        // others still update.
        if (mText is null || mSliderText is null || mSilder is null)
            Util.LogError($"PreloadView '{name}' lacks a part: {TEXT_PATH}, {SLIDER_TEXT_PATH} (texts) and {SLIDER_PATH} (slider) are needed.");
        base.Start();
    }

    protected override void CommitData()
    {
        // Data of another type, or null, leaves the last shown progress in place.
        if (Data is not PreloadViewData data) return;
        if (mSliderText is not null) mSliderText.text = data.label + "...";
        // P0 multiplies by 100, so a progress of 0.42 reads as 42 percent, while the slider takes
        // the plain 0.42.
        if (mText is not null) mText.text = data.progress.ToString("P0", CultureInfo.CurrentCulture);
        if (mSilder is not null) mSilder.value = data.progress;
    }
}
