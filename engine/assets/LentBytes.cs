namespace engine;

/// <summary>
/// An asset file's bytes as handed to an asset that keeps them: the first <see cref="length"/>
/// bytes of <see cref="buffer"/>. When <see cref="pooled"/>, the buffer is lent by the shared pool
/// (it may be longer) and the asset gives it back when it is destroyed.
/// </summary>
internal readonly record struct LentBytes(byte[] buffer, int length, bool pooled);
