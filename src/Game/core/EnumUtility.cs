using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Game.Core;

/// <summary>Conversions between an enumeration's values, names and numbers, as the platform bridge passes them.</summary>
public static class EnumUtility<T>
    where T : struct, Enum
{
    /// <summary>The value's name.</summary>
    public static string EnumConvertToString(T enumValue) => enumValue.ToString();

    /// <summary>The value of that name; an unparsable name logs an error and gives the zero value.</summary>
    public static T StringConvertToEnum(string enumString)
    {
        try
        {
            return Enum.Parse<T>(enumString);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            Log.Error($"转换枚举{enumString}失败:{e.Message}");
            return default;
        }
    }

    /// <summary>The value's number.</summary>
    public static int EnumConvertToInt(T enumValue) => Convert.ToInt32(enumValue, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The value with that number when the enumeration defines one, else the zero value.</summary>
    public static T IntConvertToEnum(int enumInt)
    {
        foreach (var v in Enum.GetValues<T>())
        {
            if (Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) == enumInt)
            {
                return v;
            }
        }

        return default;
    }
}
