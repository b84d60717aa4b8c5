namespace Revude;

/// <summary>An Admob ad request; a fresh one per load. The "npa" extra set to "1" asks for non-personalised ads.</summary>
public sealed class AdRequest
{
    public const string NonPersonalizedKey = "npa";
    public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    public bool IsNonPersonalized => Extras.TryGetValue(NonPersonalizedKey, out var v) && v == "1";
}

public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds = new();
}

public sealed record AdError(int Code, string Message)
{
    public string GetMessage() => Message;
    public override string ToString() => $"{Message} (code {Code})";
}

public sealed record Reward(string Type, double Amount);

public enum AdPosition { Bottom, Top }
