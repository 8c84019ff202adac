/*
 * Holds the text that the template tests save and load.
 */
namespace Vantoro.Engine.Tests.Templates;

public sealed class TemplateLabel : Behaviour
{
    public string text = "";
}
