/*
 * Provides a struct element for the templates' array field.
 */
namespace Vantoro.Engine.Tests.Templates;

[Serializable]
public struct TemplateStat
{
    public string key;
    public int value;
}
