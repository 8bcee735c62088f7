/*
 * Turns the command line into one HostOptions object that the launcher reads to choose paths,
 * language, host and run length. Parse walks the arguments once from left to right, and options
 * with a value take the next argument through the local function Value. Bad input raises a
 * FormatException inside the loop, which becomes the returned error text, so callers get either
 * options or an error, never both. Unset nullable fields stay null, meaning the option was not
 * given.
 */
using System.Globalization;
using engine;

namespace gameplay;

/// <summary>The host's command line.</summary>
public sealed class HostOptions
{
    public const string Usage = """
        usage: ostrum [options]
          --headless          run without a window (no GPU, no audio device)
          --frames N          exit after N frames
          --screenshot FILE   save the last frame as a PNG (window only)
          --data-root DIR     user folder: preferences, logs and the writable content root
          --lua-dir DIR       run the Lua scripts from loose files in DIR instead of the Lua bundle;
                              a changed script restarts the Lua main
          --language CODE     act as if the device language were CODE: a culture name (zh-CN, ru),
                              a language code number or name; a language saved in the game wins
          --content-server URL  check URL (http or https) for newer content at start
          --safe-area X,Y,W,H pretend the screen's safe area is this rectangle (pixels from the
                              lower-left corner), to try a notch on a desktop
          --debug             developer mode: the frame-rate display
          --help              show this text
        """;

    public bool headless;
    /// <summary>
    /// Null means no frame limit; Parse stores only values above 0, so the window host can be
    /// passed 0 for "no limit".
    /// </summary>
    public int? frames;
    public string? screenshot;
    public string? dataRoot;
    public string? luaDir;
    public SystemLanguage? language;
    public string? contentServer;
    public RectF? safeArea;
    public bool debug;
    public bool help;

    /// <summary>Parses the arguments; a bad one gives an error text instead of options.</summary>
    public static (HostOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Consumes the next argument by advancing the loop's own index, so the loop does not
            // read the value again as an option. A following argument that starts with "--" counts
            // as a missing value: "--frames --debug" fails here, while "--frames -5" gets past
            // this and is refused by the number check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {arg} needs a value");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--headless": o.headless = true; break;
                    case "--debug": o.debug = true; break;
                    // Parsing goes on after this, so a bad argument later on the line still gives
                    // an error instead of the help text.
                    case "--help" or "-h": o.help = true; break;
                    case "--frames":
                        var text = Value();
                        // NumberStyles.None allows digits only: "+5", " 5" and "1,000" are
                        // refused, as is a number too large for int.
                        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                            throw new FormatException($"--frames takes a whole number above 0, not '{text}'");
                        o.frames = n;
                        break;
                    case "--screenshot": o.screenshot = Value(); break;
                    case "--data-root": o.dataRoot = Value(); break;
                    case "--lua-dir": o.luaDir = Value(); break;
                    case "--content-server":
                        var url = Value();
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                            throw new FormatException($"--content-server takes an http or https address, not '{url}'");
                        // Stores the parsed address in the Uri's normalised form, which can differ
                        // from what was typed, for example by a trailing slash after a bare host.
                        o.contentServer = server.ToString();
                        break;
                    case "--safe-area":
                        var area = Value();
                        var parts = area.Split(',');
                        var v = new float[4];
                        var good = parts.Length == 4;
                        // Stops at the first bad part. "0,0,100" has three parts and fails before
                        // the loop; "0,0,NaN,50" fails at the third, because NaN and infinity
                        // parse as floats but are not finite. The invariant culture keeps "." as
                        // the decimal mark, so commas only separate.
                        for (var k = 0; good && k < 4; k++)
                            good = float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) && float.IsFinite(v[k]) && v[k] >= 0;
                        if (!good) throw new FormatException($"--safe-area takes x,y,w,h in pixels (four numbers of 0 or more), not '{area}'");
                        o.safeArea = new RectF(v[0], v[1], v[2], v[3]);
                        break;
                    case "--language":
                        var code = Value();
                        if (!SystemLanguages.TryParse(code, out var language))
                            throw new FormatException($"--language takes a culture name such as zh-CN or a language code, not '{code}'");
                        o.language = language;
                        break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.headless && o.screenshot is not null) return (null, "--screenshot needs a window; leave out --headless");
        return (o, null);
    }
}
