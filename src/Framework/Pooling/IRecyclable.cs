namespace Wrecktown.Framework.Pooling;

/// <summary>An object the recycle pool hands out again; <see cref="Clear"/> runs when it is released.</summary>
public interface IRecyclable
{
    void Clear();
}
