using System.Globalization;
using engine;

namespace ostrum;

/// <summary>
/// Counts the number shown in a text label up or down to a new value over <see cref="change_time"/>
/// seconds of game time, then calls back. The starting number is read from the label with
/// <see cref="parser"/>; a change asked for during a change starts from the number on show.
/// </summary>
public sealed class NumberChanger : Component
{
    public float change_time = 1f;
    public Text? num_txt;
    /// <summary>Turns the number into text; null shows the decimal number.</summary>
    public Num2StrFormater? formater;
    public Str2NumParser parser = DefaultNumStrParser;

    private bool is_changing_;
    private bool is_inited_;
    private int cur_num_;
    private int to_num_;
    private int shown_num_;
    private double passed_time_;
    private Action? complete_callback_;

    public bool is_changing => is_changing_;

    public void ChangeTo(int num, Action? complete_callback)
    {
        complete_callback_ = complete_callback;
        if (is_changing_)
        {
            // Restart from what the player sees, not from where the interrupted change began.
            cur_num_ = shown_num_;
        }
        else if (!is_inited_)
        {
            cur_num_ = parser(num_txt.IsNull() ? "" : num_txt!.text);
            is_inited_ = true;
        }
        if (num == cur_num_)
        {
            if (is_changing_)
            {
                is_changing_ = false;
                Show(cur_num_);
            }
            Complete();
            return;
        }
        to_num_ = num;
        passed_time_ = 0;
        is_changing_ = true;
    }

    protected override void OnUpdate()
    {
        if (!is_changing_) return;
        passed_time_ += GameTime.deltaTime;
        var t = change_time > 0 ? passed_time_ / change_time : 1;
        // Summed frame times fall a hair short of round numbers; the slack keeps "1 s" meaning 1 s.
        if (t < 1 - 1e-6)
        {
            Show((int)Math.Floor(cur_num_ + (to_num_ - (double)cur_num_) * t + 1e-4));
            return;
        }
        cur_num_ = to_num_;
        Show(cur_num_);
        is_changing_ = false;
        is_inited_ = false;
        Complete();
    }

    private void Show(int n)
    {
        shown_num_ = n;
        if (num_txt.IsNull()) return;
        num_txt!.text = formater is null ? n.ToString(CultureInfo.InvariantCulture) : formater(n);
    }

    private void Complete()
    {
        var cb = complete_callback_;
        complete_callback_ = null;
        cb?.Invoke();
    }

    /// <summary>A decimal integer; anything else logs "default format error:" with the exception and gives 0.</summary>
    public static int DefaultNumStrParser(string txt)
    {
        try
        {
            return int.Parse(txt, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentNullException)
        {
            EngineLog.Error("default format error:" + e);
            return 0;
        }
    }

    /// <summary>As <see cref="DefaultNumStrParser"/> after removing every "," (so "1,234" gives 1234).</summary>
    public static int CommaNumStrParser(string txt) => DefaultNumStrParser(txt?.Replace(",", "", StringComparison.Ordinal)!);
}
