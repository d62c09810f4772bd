/*
 * Names three languages, with Other for the rest; the default value is English.
 */
namespace Engine;

public enum SystemLanguage { English, Russian, Chinese, Other }
