namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's object pool facility; the desktop build registers none.</summary>
public interface IObjectPoolFacility;
