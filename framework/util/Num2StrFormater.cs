namespace ostrum;

/// <summary>Turns a number into display text.</summary>
public delegate string Num2StrFormater(int num);
