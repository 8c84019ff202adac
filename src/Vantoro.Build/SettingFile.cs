/*
 * Streams through the XML once and hands back a version that can serve as a single folder name. A
 * version that is missing or unusable, or malformed XML, adds a BuildError to the caller's list
 * and gives null.
 */
using System.Xml;

namespace Vantoro.Build;

/// <summary>Reads the resource version from Setting.xml: the "version" attribute of the last "setting" element that has one.</summary>
internal static class SettingFile
{
    public const string FileName = "Setting.xml";

    public static string? ReadVersion(string path, List<BuildError> errors)
    {
        string? version = null;
        try
        {
            // A document with a DTD raises XmlException here, so it ends as a build error like
            // other malformed XML.
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element && reader.Name == "setting" && reader.GetAttribute("version") is { } v) version = v;
        }
        catch (XmlException e)
        {
            errors.Add(new BuildError(FileName, e.LineNumber, e.Message));
            return null;
        }
        // A version such as "1.0/2" or ".." would lead to another folder once joined to a path.
        if (string.IsNullOrWhiteSpace(version) || version.IndexOfAny(['/', '\\']) >= 0 || version is "." or "..")
        {
            errors.Add(new BuildError(FileName, null, "needs a \"setting\" element with a \"version\" attribute that is a plain folder name"));
            return null;
        }
        return version;
    }
}
