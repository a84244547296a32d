using System.Reflection;
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Tests.Support;

/// <summary>Compares rows field by field through their public properties.</summary>
internal static class RowAssert
{
    public static void Same<T>(IReadOnlyList<T> expected, IReadOnlyList<T> actual)
        where T : DataRowBase
    {
        Assert.Equal(expected.Count, actual.Count);
        var properties = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        for (int i = 0; i < expected.Count; i++)
        {
            foreach (var p in properties)
            {
                object? e = p.GetValue(expected[i]);
                object? a = p.GetValue(actual[i]);
                if (e is decimal de && a is decimal da)
                {
                    // Same value and same scale: the binary form keeps the flags word.
                    Assert.Equal(decimal.GetBits(de), decimal.GetBits(da));
                }
                else
                {
                    Assert.True(Equals(e, a), $"row {i} {p.Name}: expected {e}, got {a}");
                }
            }
        }
    }
}
