namespace Marchline.Desktop;

/// <summary>
/// A directory the command cannot use (missing, a file, not writable, in use by another copy, or no home to
/// find it from). The message is one line for the person at the terminal: the directory and what to do.
/// <see cref="ExitCode"/> is 2 when the command line named something that cannot be a directory, 1 otherwise.
/// </summary>
public sealed class UnusableDirectoryException(string message, int exitCode = UnusableDirectoryException.FAILURE)
    : InvalidOperationException(message)
{
    public const int FAILURE = 1;
    public const int USAGE = 2;

    public int ExitCode { get; } = exitCode;
}
