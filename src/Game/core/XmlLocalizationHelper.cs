using System.Xml;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Localization;

namespace Wrecktown.Game.Core;

/// <summary>
/// Reads the game's XML dictionaries: a root "Dictionaries" holding one "Dictionary" per language (attribute
/// "Language", a name of the framework's language list) of "String" elements with "Key" and "Value". Only the
/// dictionary of the store's current language is taken.
/// </summary>
public sealed class XmlLocalizationHelper : LocalizationHelperBase
{
    private static readonly XmlReaderSettings s_Settings = new()
    {
        // Dictionaries are plain data: no document types, so no entity expansion and no outside references.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>Adds the current language's strings; false (with a warning) on bad data or a refused key.</summary>
    public override bool ParseDictionary(object dictionaryData, object? userData)
    {
        if (dictionaryData is not string text)
        {
            Log.Warning($"Can not parse dictionary data which type '{dictionaryData?.GetType().FullName ?? "null"}' is invalid.");
            return false;
        }

        try
        {
            string currentLanguage = Store.Language.ToString();
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), s_Settings))
            {
                document.Load(reader);
            }

            var root = document.SelectSingleNode("Dictionaries") ?? throw new XmlException("The root element 'Dictionaries' is missing.");
            foreach (XmlNode dictionary in root.ChildNodes)
            {
                if (dictionary.Name != "Dictionary" || dictionary.Attributes?.GetNamedItem("Language")?.Value != currentLanguage)
                {
                    continue;
                }

                foreach (XmlNode entry in dictionary.ChildNodes)
                {
                    if (entry.Name != "String")
                    {
                        continue;
                    }

                    string key = entry.Attributes?.GetNamedItem("Key")?.Value ?? throw new XmlException("A 'String' element has no 'Key'.");
                    string value = entry.Attributes.GetNamedItem("Value")?.Value ?? throw new XmlException($"The 'String' element '{key}' has no 'Value'.");
                    if (!Store.AddRawString(key, value))
                    {
                        Log.Warning($"Can not add raw string with key '{key}' which may be invalid or duplicate.");
                        return false;
                    }
                }
            }

            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Can not parse dictionary data with exception '{e.Message}'.");
            return false;
        }
    }
}
