using System.Xml;
using Nivra.Engine.Logging;
using Nivra.Engine.Resources;

namespace Nivra;

/// <summary>
/// One language's entries of an XML language table: the first child of the root named after the
/// language holds one element per entry, its "name" attribute the key, its inner text the text
/// (a backslash followed by n stands for a line break).
/// </summary>
public sealed class LanguageReader
{
    public Dictionary<string, string> XML_Strings = new(StringComparer.Ordinal);

    public LanguageReader(TextAsset xmlFile, string language) => SetLocalLanguage(xmlFile.Text, language);

    /// <summary>
    /// Replaces the entries with those of <paramref name="language"/>. A document that does not parse,
    /// a child that is not an element or a repeated name throws <see cref="FormatException"/>; a
    /// missing language element leaves the table empty.
    /// </summary>
    public void SetLocalLanguage(string xmlContent, string language)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            document.LoadXml(xmlContent);
        }
        catch (XmlException ex)
        {
            throw new FormatException($"the language table does not parse: {ex.Message}", ex);
        }
        XML_Strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var element = document.DocumentElement?.ChildNodes.OfType<XmlElement>().FirstOrDefault(e => e.Name == language);
        if (element is null)
        {
            Log.Error("text", "The specified language does not exist: " + language);
            return;
        }
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XmlNode node in element.ChildNodes)
        {
            if (node.NodeType is XmlNodeType.Comment or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                continue;
            if (node is not XmlElement entry)
                throw new FormatException($"the {language} table holds a {node.NodeType} where only entries belong");
            var name = entry.GetAttribute("name");
            if (!entries.TryAdd(name, entry.InnerText.Replace("\\n", Environment.NewLine, StringComparison.Ordinal)))
                throw new FormatException($"the {language} table names '{name}' twice");
        }
        XML_Strings = entries;
    }

    /// <summary>The text of entry <paramref name="_name"/>, or "" (with a warning) when there is none.</summary>
    public string getString(string _name)
    {
        if (XML_Strings.TryGetValue(_name, out var text))
            return text;
        Log.Warning("text", "This string is not present in the XML file where you're reading: " + _name);
        return "";
    }
}
