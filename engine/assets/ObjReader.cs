/*
 * Turns OBJ text into one indexed triangle mesh in a single pass over the lines. Read gathers
 * positions, uvs and normals in lists; each face corner goes through ParseCorner and Index, which
 * turn its text into 0-based places in those lists, and each distinct combination becomes one
 * output vertex. Corners are resolved as they are met, so a face can only use data from lines
 * above it. The mesh receives its geometry in the last call, and before that only its name is
 * read, for messages. Malformed lines end the read with a FormatException that gives the line
 * number.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace engine;

/// <summary>
/// Reads Wavefront OBJ text: "v", "vt", "vn" and "f" lines (indices from 1, negative ones counted from
/// the end, "v", "v/t", "v//n" or "v/t/n"); polygons become triangle fans. Objects, groups, smoothing
/// and material lines are ignored: the whole file is one mesh.
/// </summary>
internal static class ObjReader
{
    public static void Read(byte[] bytes, Mesh into)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var outPositions = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var outNormals = new List<Vector3>();
        var indices = new List<int>();
        // One vertex per distinct (position, uv, normal) triple, shared by the faces that use it.
        var vertexOf = new Dictionary<(int p, int t, int n), int>();
        // Stays false when no emitted corner names a normal, and the mesh then gets null instead
        // of a list of zero vectors.
        var anyNormal = false;
        var face = new List<int>(8);
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so messages give the line number
            // a text editor shows.
            lineNo++;
            // Splitting on '\n' leaves a '\r' at the end of each line of a CRLF file; Trim removes
            // it.
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A null separator splits on any white space, so tabs and runs of spaces work alike.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Num(parts, 1, lineNo, into), Num(parts, 2, lineNo, into), Num(parts, 3, lineNo, into)));
                    break;
                // A "vt" with u alone counts as v = 0, which the flip turns into 1.
                case "vt":
                    // OBJ counts v up from the bottom of the image; the engine counts down from the top.
                    uvs.Add(new Vector2(Num(parts, 1, lineNo, into), parts.Length > 2 ? 1f - Num(parts, 2, lineNo, into) : 1f));
                    break;
                case "vn":
                    normals.Add(new Vector3(Num(parts, 1, lineNo, into), Num(parts, 2, lineNo, into), Num(parts, 3, lineNo, into)));
                    break;
                case "f":
                    // The keyword is parts[0], so three corners make four parts.
                    if (parts.Length < 4) throw Fail(into, lineNo, "a face needs at least three vertices");
                    face.Clear();
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var key = ParseCorner(parts[i], positions.Count, uvs.Count, normals.Count, lineNo, into);
                        if (!vertexOf.TryGetValue(key, out var v))
                        {
                            // The count before adding is the new vertex's index. The three output
                            // lists grow together, with zeros for a missing uv or normal, so one
                            // index fits them all.
                            v = outPositions.Count;
                            vertexOf[key] = v;
                            outPositions.Add(positions[key.p]);
                            outUvs.Add(key.t >= 0 ? uvs[key.t] : Vector2.Zero);
                            outNormals.Add(key.n >= 0 ? normals[key.n] : Vector3.Zero);
                            anyNormal |= key.n >= 0;
                        }
                        face.Add(v);
                    }
                    // Corners 0 1 2 3 give triangles (0,1,2) and (0,2,3): n corners make n - 2
                    // triangles, all sharing the first.
                    for (var i = 1; i + 1 < face.Count; i++)
                    {
                        indices.Add(face[0]);
                        indices.Add(face[i]);
                        indices.Add(face[i + 1]);
                    }
                    break;
            }
        }
        if (indices.Count == 0) throw new FormatException($"mesh '{into.name}': the OBJ file has no faces");
        into.SetGeometry(outPositions.ToArray(), indices.ToArray(), anyNormal ? outNormals.ToArray() : null, outUvs.ToArray());
    }

    /// <summary>
    /// "7//3" splits into "7", "" and "3" and gives (6, -1, 2); -1 marks a uv or normal that the
    /// corner leaves out.
    /// </summary>
    private static (int p, int t, int n) ParseCorner(string corner, int np, int nt, int nn, int line, Mesh mesh)
    {
        var fields = corner.Split('/');
        var p = Index(fields[0], np, line, mesh, "position");
        var t = fields.Length > 1 && fields[1].Length > 0 ? Index(fields[1], nt, line, mesh, "texture coordinate") : -1;
        var n = fields.Length > 2 && fields[2].Length > 0 ? Index(fields[2], nn, line, mesh, "normal") : -1;
        return (p, t, n);
    }

    private static int Index(string s, int count, int line, Mesh mesh, string what)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i == 0)
            throw Fail(mesh, line, $"'{s}' is not a {what} index");
        // With 8 entries so far, 1 becomes 0 and -1 becomes 7, while 9 and -9 fall outside and
        // fail below.
        var index = i > 0 ? i - 1 : count + i;
        if (index < 0 || index >= count) throw Fail(mesh, line, $"{what} {i} does not exist ({count} so far)");
        return index;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on systems that write decimals with a comma. A
    /// missing field fails the same way as an unreadable one.
    /// </summary>
    private static float Num(string[] parts, int i, int line, Mesh mesh)
    {
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            throw Fail(mesh, line, $"expected a number after '{parts[0]}'");
        return f;
    }

    private static FormatException Fail(Mesh mesh, int line, string why) => new($"mesh '{mesh.name}': OBJ line {line}: {why}");
}
