using System.Globalization;
using System.Reflection;

namespace Engine;

public enum SystemLanguage { English, Russian, Chinese, Other }
