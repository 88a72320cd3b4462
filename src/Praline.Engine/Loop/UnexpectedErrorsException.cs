namespace Praline.Engine.Loop;

/// <summary>A headless run logged error lines nobody said to expect (see <see cref="HeadlessHost.ExpectedErrors"/>).</summary>
public sealed class UnexpectedErrorsException : Exception
{
    /// <summary>Creates the exception for the given lines.</summary>
    public UnexpectedErrorsException(IReadOnlyList<string> lines)
        : base($"The run logged {lines.Count} unexpected error line(s):{Environment.NewLine}{string.Join(Environment.NewLine, lines.Take(5))}") => Lines = lines;

    /// <summary>Creates the exception with a message of its own.</summary>
    public UnexpectedErrorsException()
        : this([])
    {
    }

    /// <summary>Creates the exception with a message of its own.</summary>
    public UnexpectedErrorsException(string message)
        : base(message) => Lines = [message];

    /// <summary>Creates the exception with a message and an inner exception.</summary>
    public UnexpectedErrorsException(string message, Exception innerException)
        : base(message, innerException) => Lines = [message];

    /// <summary>The unexpected lines.</summary>
    public IReadOnlyList<string> Lines { get; }
}
