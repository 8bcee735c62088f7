using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// The base of a recycling list's item template: the list hands it a cell (it shows while it has one)
/// and the data of that cell. The base passes the data, read as an integer (an index or an id), to
/// <see cref="OnUpdateDataHandler"/> and <see cref="OnSelectHandler"/>, which is how scripts fill their
/// items; a derived item that shows other data overrides the four operations.
/// </summary>
public class DynamicInfinityItem : Component
{
    protected DynamicRect? mDRect;
    protected object? mData;
    private bool is_create_;

    /// <summary>Called with the data as an integer when the item is selected (<see cref="OnSelect"/>).</summary>
    public Action<int>? OnSelectHandler { get; set; }

    /// <summary>Called with the data as an integer whenever the item gets new data.</summary>
    public Action<int>? OnUpdateDataHandler { get; set; }

    /// <summary>The item's cell; the item is shown while it has one.</summary>
    public DynamicRect? DRect
    {
        get => mDRect;
        set
        {
            mDRect = value;
            sceneObject.SetActive(value is not null);
        }
    }

    /// <summary>Gives the item its data; null changes nothing. The first data runs <see cref="OnInit"/>.</summary>
    public void SetData(object? data)
    {
        if (data is null) return;
        if (!is_create_)
        {
            OnInit();
            is_create_ = true;
        }
        mData = data;
        OnUpdate();
        OnRenderer();
    }

    public object? GetData() => mData;

    public T? GetData<T>() where T : class => mData as T;

    public virtual void OnInit() { }

    public virtual void OnSelect()
    {
        if (OnSelectHandler is { } handler && mData is not null) handler(AsInt(mData));
    }

    /// <summary>The item's new data is in; the base tells <see cref="OnUpdateDataHandler"/>. (Not the engine's per-frame hook.)</summary>
    public new virtual void OnUpdate()
    {
        if (OnUpdateDataHandler is { } handler && mData is not null) handler(AsInt(mData));
    }

    public virtual void OnRenderer() { }

    // Script numbers arrive as longs or doubles, C# lists as ints.
    private static int AsInt(object data) => data is int i ? i : Convert.ToInt32(data, CultureInfo.InvariantCulture);
}
