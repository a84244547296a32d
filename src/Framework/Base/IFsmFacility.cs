namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's state-machine facility; the desktop build registers none.</summary>
public interface IFsmFacility;
