namespace Vantoro.Host.Ui;

/// <summary>A data-bound view for views written in Lua.</summary>
public class LuaBaseView : BaseView
{
}
