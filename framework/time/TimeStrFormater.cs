namespace ostrum;

/// <summary>Turns a duration in whole seconds into display text.</summary>
public delegate string TimeStrFormater(int seconds);
