namespace Wrecktown.Framework.Base;

/// <summary>Kind of the framework's download facility; the desktop build registers none.</summary>
public interface IDownloadFacility;
