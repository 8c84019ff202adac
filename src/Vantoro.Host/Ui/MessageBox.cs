using Vantoro.Engine;
using Vantoro.Host.App;
using Vantoro.Platform.Tweening;

namespace Vantoro.Host.Ui;

/// <summary>
/// A yes/no question above every layer: confirm, cancel and close buttons report the answer (1 confirm, 2 cancel
/// or close) to a callback once, then the box goes away.
/// </summary>
public class MessageBox : BaseView
{
    public const uint YES = 1;
    public const uint NO = 2;
    public const uint NONMODAL = 32768;

    public const string TEMPLATE = "MessageBox";
    public const string CONTENT_PATH = "Content/Text";
    public const string YES_PATH = "Buttons/YES";
    public const string NO_PATH = "Buttons/NO";
    public const string CLOSE_PATH = "Close";
    public const float FadeTime = 0.3f;

    public struct MessageData
    {
        public string msg;
        public uint flag;
        public Action<int>? handler;

        public MessageData(string msg, uint flag, Action<int>? handler)
        {
            this.msg = msg;
            this.flag = flag;
            this.handler = handler;
        }
    }

    [NonSerialized] private Text? mContent;
    [NonSerialized] private Button? mButtonYES;
    [NonSerialized] private Button? mButtonNO;
    // Several clicks can land before the end-of-frame destruction; only the first answers.
    [NonSerialized] private bool mAnswered;

    /// <summary>Shows a new box under the UI root, the latest on top; one error line instead when there is no UI root or no template.</summary>
    public static void Show(string msg, uint flag, Action<int>? onclose)
    {
        var layers = AppFacade.Instance.GetManager<LayerManager>();
        if (layers is null || !layers.HasRoot)
        {
            Util.LogError("MessageBox: no UI root to show \"" + msg + "\" on.");
            return;
        }
        var template = BuiltinResources.LoadTemplate(TEMPLATE);
        if (template is null) return;
        var box = Util.AddChild<MessageBox>(layers.UIRoot, template);
        if (box is null)
        {
            Util.LogError("MessageBox: the template \"" + TEMPLATE + "\" has no MessageBox component.");
            return;
        }
        box.Data = new MessageData(msg, flag, onclose);
        if (box.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = 0f;
            Tween.To(() => group.alpha, a => group.alpha = a, 1f, FadeTime).SetEase(Ease.OutSine).SetTarget(group);
        }
    }

    /// <summary>True when <see cref="Show"/> can build a box: a UI root exists and the template ships.</summary>
    public static bool CanShow() =>
        AppFacade.Instance.GetManager<LayerManager>() is { HasRoot: true } && BuiltinResources.LoadTemplate(TEMPLATE) is not null;

    protected override void Start()
    {
        mContent = FindChild<Text>(CONTENT_PATH);
        mButtonYES = FindChild<Button>(YES_PATH);
        mButtonYES?.onClick.AddListener(OnClickConfirm);
        mButtonNO = FindChild<Button>(NO_PATH);
        mButtonNO?.onClick.AddListener(OnClickCancel);
        var close = FindChild<Button>(CLOSE_PATH);
        close?.onClick.AddListener(OnClickCancel);
        if (mContent is null || mButtonYES is null || mButtonNO is null || close is null)
            Util.LogError($"MessageBox '{name}' lacks a part: {CONTENT_PATH} (text), {YES_PATH}, {NO_PATH} and {CLOSE_PATH} (buttons) are needed.");
        base.Start();
    }

    protected override void CommitData()
    {
        if (Data is not MessageData data) return;
        if (mContent is not null) mContent.text = data.msg ?? "";
        mButtonYES?.gameObject.SetActive((data.flag & YES) != 0);
        mButtonNO?.gameObject.SetActive((data.flag & NO) != 0);
    }

    private void OnClickConfirm() => Answer((int)YES);

    private void OnClickCancel() => Answer((int)NO);

    private void Answer(int answer)
    {
        if (mAnswered) return;
        mAnswered = true;
        try
        {
            if (Data is MessageData { handler: { } handler }) handler(answer);
        }
        finally
        {
            Destroy(gameObject);
        }
    }
}
