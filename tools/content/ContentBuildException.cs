namespace contenttool;

/// <summary>A build failure the author can fix; the message names the file or bundle at fault.</summary>
public sealed class ContentBuildException(string message, Exception? inner = null) : Exception(message, inner);
