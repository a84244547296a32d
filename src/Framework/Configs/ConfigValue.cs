using System.Globalization;

namespace Wrecktown.Framework.Configs;

/// <summary>One config value in every form: the text, and the bool, int and float it parses as (false, 0, 0 when it does not).</summary>
public readonly record struct ConfigValue(bool BoolValue, int IntValue, float FloatValue, string StringValue)
{
    /// <summary>Reads the text in every form.</summary>
    public static ConfigValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool b = bool.TryParse(value, out bool pb) && pb;
        int i = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pi) ? pi : 0;
        float f = float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float pf) ? pf : 0f;
        return new ConfigValue(b, i, f, value);
    }
}
