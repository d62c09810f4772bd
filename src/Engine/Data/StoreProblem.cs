namespace Engine;

/// <summary>Why the store cannot use its file.</summary>
public enum StoreProblem { None, Locked, ReadOnly, DiskFull, NoAccess, Failing }
