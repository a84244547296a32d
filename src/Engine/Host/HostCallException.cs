namespace Wrecktown.Engine.Host;

/// <summary>A call into the host layer failed: no activity, no such method, wrong arguments or an error inside it.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException()
    {
    }

    public HostCallException(string message)
        : base(message)
    {
    }

    public HostCallException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
