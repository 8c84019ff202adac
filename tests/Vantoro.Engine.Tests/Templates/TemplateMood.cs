/*
 * Supplies the enum for the templates' enum field tests.
 */
namespace Vantoro.Engine.Tests.Templates;

public enum TemplateMood { Calm, Angry }
