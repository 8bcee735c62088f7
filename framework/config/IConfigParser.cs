using System.Text;

namespace ostrum;

/// <summary>A parser that a loader can fill from a file or a text.</summary>
public interface IConfigParser
{
    void Clear();
    void Load(string path, Encoding? encode = null);
    void LoadString(string content, Encoding? encode = null);
}
