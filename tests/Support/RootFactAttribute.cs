namespace Dogfight.Tests.Support;

/// <summary>A test that needs root (to make a file immutable, say). Skipped, with the reason, for anyone else; CI runs as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess) Skip = "needs root (CI runs as root)";
    }
}
