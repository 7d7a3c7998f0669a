namespace Orrery.CommandLine;

/// <summary>An option the executable cannot understand; its message is printed with a pointer to --help.</summary>
public sealed class CommandLineException(string message) : Exception(message);
