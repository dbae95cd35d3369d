namespace Qex;

/// <summary>A resource location rule: a root (prefix) and a tail appended after the language (postfix).</summary>
public sealed class PathInfo
{
    /// <summary>The root: "main" stands for the global bundle storage path; empty means no root of its own.</summary>
    public string prefix = string.Empty;

    /// <summary>The tail appended after the language.</summary>
    public string postfix = string.Empty;

    public PathInfo() { }

    public PathInfo(string prefix, string postfix)
    {
        this.prefix = prefix;
        this.postfix = postfix;
    }
}
