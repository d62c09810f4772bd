using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>Why the store cannot use its file.</summary>
public enum StoreProblem { None, Locked, ReadOnly, DiskFull, NoAccess, Failing }
