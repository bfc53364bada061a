namespace Forklift.Desktop;

/// <summary>A wrong command line or script; the message is one line for standard error.</summary>
public sealed class OptionsException(string message) : Exception(message);
