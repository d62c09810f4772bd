using System.Numerics;

namespace Engine;

public enum FontStyle { Normal, Bold }
