namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's network channel facility; the desktop build registers none.</summary>
public interface INetworkFacility;
