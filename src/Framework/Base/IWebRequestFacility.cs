namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's web request facility; the desktop build registers none.</summary>
public interface IWebRequestFacility;
