namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's debug window facility; the desktop build registers none.</summary>
public interface IDebuggerFacility;
