namespace ostrum;

/// <summary>A native notifier of local notifications; declared for the platforms that bring one.</summary>
public interface ILocalNotifier
{
    int Notify(long delay_sec, string title, string message);

    int NotifyWithAppIcon(long delay_sec, string title, string message);

    void Cancel(int id);

    void CancelAll();
}
