using Vantoro.Host.Ui;
using Vantoro.Host.Update;
using Vantoro.Platform;

namespace Vantoro.Host.App;

/// <summary>
/// "Preload": shows the boot progress view with its mediator, hands the update flow its screens, then adds the
/// managers to the main object in boot order; the last one starts the resource update.
/// </summary>
public class PreloadCommand : SimpleCommand
{
    public const string TEMPLATE = "PreloadView";

    public override void Execute(Notification notification)
    {
        Util.Log("App Preload...");
        var facade = AppFacade.Instance;
        facade.AddManager<LayerManager>();
        ShowPreloadView();
        UpdateScreens.ShowPreloadView = () => ShowPreloadView();
        // Without a box to show, the update flow's question waits for a headless answer.
        UpdateScreens.ShowMessageBox = MessageBox.CanShow() ? MessageBox.Show : null;
        foreach (var name in BootManagers.PreloadOrder) BootManagers.Add(facade, name);
    }

    /// <summary>Builds a boot progress view under the UI root and registers its mediator; nothing without a UI root or template.</summary>
    public static PreloadView? ShowPreloadView()
    {
        var facade = AppFacade.Instance;
        if (facade.GetManager<LayerManager>() is not { HasRoot: true } layers) return null;
        var template = BuiltinResources.LoadTemplate(TEMPLATE);
        if (template is null) return null;
        var view = Util.AddChild<PreloadView>(layers.UIRoot, template);
        if (view is null)
        {
            Util.LogError($"The template \"{TEMPLATE}\" has no PreloadView component.");
            return null;
        }
        facade.RegisterMediator(new PreloadMediator(view));
        return view;
    }
}
