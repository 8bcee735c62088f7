using engine;

namespace ostrum;

/// <summary>
/// An advertising slot. Showing one stops the game (time scale 0) until it closes; closing loads
/// the next one at once, starts the game again and tells the caller whether the advertisement was
/// watched to the end. A failed load is tried again after 20 s, with at most one retry waiting.
/// A network is attached by deriving from it; this base never loads.
/// </summary>
public class Ad
{
    public const float RetrySeconds = 20f;

    private Timer? load_timer_;
    private bool is_complete_;

    private Action<bool>? onClose { get; set; }

    /// <summary>The advertisement now or last on screen was watched to the end.</summary>
    public bool isComplete => is_complete_;

    public virtual void Hide() { }

    public virtual void Init() { }

    public virtual void Load() { }

    public virtual bool IsLoaded() => false;

    public virtual void OnShow() { }

    public virtual void OnLoad() { }

    /// <summary>Schedules one retry of the load; failures while it waits are absorbed.</summary>
    public virtual void OnLoadFailed(int code, string msg)
    {
        if (load_timer_ is not null && !load_timer_.isDone) return;
        load_timer_ = Timer.Register(RetrySeconds, Load);
    }

    /// <summary>
    /// Shows the advertisement when one is loaded; otherwise calls <paramref name="onFailed"/> and
    /// changes nothing else. A null <paramref name="onClose"/> keeps the one given earlier.
    /// </summary>
    public void Show(Action<bool>? onClose, Action? onFailed)
    {
        is_complete_ = false;
        if (onClose is not null) this.onClose = onClose;
        if (IsLoaded())
        {
            GameTime.timeScale = 0f;
            OnShow();
            return;
        }
        onFailed?.Invoke();
    }

    public void OnComplete() => is_complete_ = true;

    public void OnNotComplete() => is_complete_ = false;

    public void OnClose()
    {
        Load();
        GameTime.timeScale = 1f;
        onClose?.Invoke(is_complete_);
    }
}
