namespace Wrecktown.Framework.Localization;

/// <summary>Parses dictionary data for a <see cref="LocalizationStore"/>; the game supplies the format.</summary>
public abstract class LocalizationHelperBase
{
    /// <summary>The store the helper fills; set when the helper is given to it.</summary>
    public LocalizationStore Store { get; internal set; } = null!;

    /// <summary>Adds the current language's strings of <paramref name="dictionaryData"/> to <see cref="Store"/>; true on success.</summary>
    public abstract bool ParseDictionary(object dictionaryData, object? userData);
}
