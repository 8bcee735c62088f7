namespace ostrum;

/// <summary>One row of the adaptation table: at quality level <see cref="curLv"/>, an average rate in <see cref="fpsRange"/> (min included, max excluded) switches to <see cref="qualityLv"/>.</summary>
public class FpsAdaptPhase
{
    public int curLv;
    public Range fpsRange;
    public int qualityLv;

    public FpsAdaptPhase(int curLv, int min, int max, int lv)
    {
        this.curLv = curLv;
        fpsRange = new Range(min, max);
        qualityLv = lv;
    }
}
