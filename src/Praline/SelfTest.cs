namespace Praline;

/// <summary>Placeholder until the self-check lands.</summary>
internal static class SelfTest
{
    public static int Run(AppOptions options)
    {
        _ = options;
        return Program.Fail(1, "not yet");
    }
}
