namespace ostrum;

/// <summary>A parse function that reads its cell as a slice of the line.</summary>
internal delegate TValue SpanParseFunc<out TValue>(ReadOnlySpan<char> cell, List<string> parms);
