namespace ostrum;

/// <summary>An object kept by an <see cref="ObjectPool{T}"/>; it ends its own use by setting <see cref="isUsing"/> to false.</summary>
public interface IPoolObject
{
    bool isUsing { get; set; }

    void Tick(float dt);

    void OnRecycle();

    void OnDestroy();
}
