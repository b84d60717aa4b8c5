namespace Revude.Engine.Tests.Services;

public sealed class SystemLanguageTests
{
    [Theory]
    // The POSIX variables come first, in their order of precedence.
    [InlineData("de_DE.UTF-8", null, "ja-JP", "German")]
    [InlineData(null, "ru_RU:en", "ja-JP", "Russian")]
    [InlineData("C.UTF-8", null, null, "English")]
    // Where none is set (or only "C"), the language of the system's own menus.
    [InlineData(null, null, "tr-TR", "Turkish")]
    [InlineData("C", null, "es", "Spanish")]
    [InlineData(null, null, "zh-Hans-CN", "Chinese")]
    [InlineData(null, null, "xx-YY", "Unknown")]
    [InlineData(null, null, "", "English")]
    public void TheLanguageFollowsTheVariablesThenTheSystem(string? lang, string? language, string? system, string expected)
    {
        var vars = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, AppServices.DetectSystemLanguage(v => vars.GetValueOrDefault(v), () => system));
    }
}
