namespace testkit;

/// <summary>The repository the tests were built from, for tests that read its sources (content/, keys).</summary>
public static class Repo
{
    private static readonly Lazy<string> root_ = new(() =>
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Ostrum.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    });

    public static string root => root_.Value;
}
