namespace ostrum;

/// <summary>Converts a cell's text into a value without making a string of it first.</summary>
internal delegate TValue SpanParser<TValue>(ReadOnlySpan<char> text);
