/*
 * Tags which typed field of a PreferenceValue holds the stored value.
 */
namespace Vantoro.Engine;

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}
