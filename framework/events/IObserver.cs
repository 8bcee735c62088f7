namespace ostrum;

/// <summary>Told by a subject that something happened; code 0 means the subject's state changed.</summary>
public interface IObserver
{
    void Receive(ISubject subject, int code);
}
