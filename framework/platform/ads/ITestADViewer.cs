namespace ostrum;

/// <summary>
/// What stands in for an advertisement on screen in the simulated network: shows for
/// <c>sec</c> seconds, calls <c>onComplete</c> when watched to the end and <c>onClose</c> when closed.
/// </summary>
public interface ITestADViewer
{
    void Show(float sec, Action onComplete, Action onClose);
}
