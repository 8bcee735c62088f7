/*
 * Keeps a set of observers and passes integer codes to them.
 */
namespace ostrum;

public interface ISubject
{
    void AddObserver(IObserver ob);

    void RemoveObserver(IObserver ob);

    void Notify(int code);
}
