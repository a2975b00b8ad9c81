namespace QiaoKuai.Engine.Input;

/// <summary>A line of an input script that could not be read. The message names the line number and quotes the line.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException()
    {
    }

    public ScriptParseException(string message)
        : base(message)
    {
    }

    public ScriptParseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ScriptParseException(string reason, int lineNumber, string lineText, string? sourceName = null)
        : base(Format(reason, lineNumber, lineText, sourceName))
    {
        Reason = reason;
        LineNumber = lineNumber;
        LineText = lineText;
        SourceName = sourceName;
    }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; } = "";

    /// <summary>1-based line number.</summary>
    public int LineNumber { get; }

    public string LineText { get; } = "";

    /// <summary>The file the script came from, when it was loaded from one.</summary>
    public string? SourceName { get; }

    private static string Format(string reason, int lineNumber, string lineText, string? sourceName) =>
        $"{(sourceName is null ? "" : sourceName + ", ")}line {lineNumber}: {reason}: \"{lineText.Trim()}\"";
}
