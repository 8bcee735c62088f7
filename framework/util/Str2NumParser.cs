namespace ostrum;

/// <summary>Reads a number back from display text.</summary>
public delegate int Str2NumParser(string txt);
