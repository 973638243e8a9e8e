/*
 * Builds meshes and materials from JSON text, and registers the loaders for them and for audio and
 * animation assets when the module loads. A mesh is gathered in three lists passed from method to
 * method: positions, colours and triangle indices. Raw arrays fill them first, then each part
 * appends its own solid. The shape helpers only emit corner positions around the origin, and
 * AddPart turns, moves, colours and indexes them. The reading helpers throw a ContentException
 * naming the file and field, which the two load methods catch, log and turn into null.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Reads meshes and materials from content files.
/// <para>A mesh file ("Models/...") is <c>{ "parts": [ part, ... ] }</c> and/or raw arrays
/// <c>"vertices": [x,y,z, ...], "triangles": [i, ...], "colors": ["#RRGGBB", ...]</c> (one colour per vertex).
/// A part is a flat-shaded solid: <c>{ "shape": "box" | "cylinder" | "cone" | "sphere" | "wedge", "center": [x,y,z],
/// "rotation": [x,y,z] (degrees), "size": [x,y,z] (box, wedge), "radius": r, "radius2": top radius (cylinder),
/// "height": h, "sides": n, "rings": n (sphere), "color": "#RRGGBB" }</c>. Cylinders, cones and spheres stand on the Y axis.</para>
/// <para>A material file is <c>{ "color": "#RRGGBBAA", "emission": "#RRGGBB", "texture": "Textures/x", "blend": "Opaque"|"Transparent"|"Additive", "unlit": false }</c>.</para>
/// </summary>
public static class MeshLoader
{
#pragma warning disable CA2255 // the engine's own asset types must be known before any content loads
    [ModuleInitializer]
    internal static void RegisterWorldAssets()
    {
        // The mesh and material lambdas share the ".json" extension, so in these calls only the
        // type each one returns sets them apart.
        Resources.RegisterLoader(path => LoadMesh(path), ".json");
        Resources.RegisterLoader(path => LoadMaterial(path), ".json");
        Resources.RegisterLoader(path => AudioClip.LoadFromContent(path), ".wav");
        Resources.RegisterLoader(path => AnimatorControllerLoader.Load(path), ".json");
        Resources.RegisterLoader(path => AnimationClipLibraryLoader.Load(path), ".json");
    }
#pragma warning restore CA2255

    /// <summary>
    /// Returns null both when the text cannot be read and when its content is bad, but only bad
    /// content is logged and reported here. Exceptions other than ContentException pass through to
    /// the caller.
    /// </summary>
    static Mesh LoadMesh(string path)
    {
        if (!Resources.ReadText(path, out var text)) return null;
        try { return ParseMesh(text, path); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            // A model a scene shows that cannot be read is damaged content, not a figure to leave out.
            ContentErrors.Report(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Works like LoadMesh, except that a bad material is only logged and not passed to
    /// ContentErrors.
    /// </summary>
    static Material LoadMaterial(string path)
    {
        if (!Resources.ReadText(path, out var text)) return null;
        try { return ParseMaterial(text, path); }
        catch (ContentException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids. A root that is valid JSON
    /// but not an object, such as a list or a bare null, makes the cast yield null and so throws as
    /// well.
    /// </summary>
    internal static JsonObject ParseObject(string text, string file)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ContentException(file, null, null, "must be a JSON object");
        }
        catch (JsonException e) { throw new ContentException(file, null, null, "bad JSON: " + e.Message); }
    }

    /// <summary>
    /// Starts from a default Material and overwrites only what the file names, so a missing key
    /// keeps its default. Keys are matched with exact case, and an unknown one throws, so a
    /// misspelt key does not pass unnoticed.
    /// </summary>
    public static Material ParseMaterial(string text, string file)
    {
        var o = ParseObject(text, file);
        var m = new Material { name = Path.GetFileName(file) };
        foreach (var kv in o)
        {
            switch (kv.Key)
            {
                case "color": m.color = Col(kv.Value, file, "color"); break;
                case "emission": m.emission = Col(kv.Value, file, "emission"); break;
                case "texture": m.texture = Str(kv.Value, file, "texture"); break;
                case "unlit": m.unlit = kv.Value is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new ContentException(file, null, "unlit", "must be true or false"); break;
                case "blend":
                    // The true argument ignores case, so "additive" and "Additive" both work. The
                    // result is written straight into the material's field.
                    if (!Enum.TryParse<BlendMode>(Str(kv.Value, file, "blend"), true, out m.blend))
                        throw new ContentException(file, null, "blend", "must be Opaque, Transparent or Additive");
                    break;
                case "offset": m.mainTextureOffset = V2(kv.Value, file, "offset"); break;
                case "scale": m.mainTextureScale = V2(kv.Value, file, "scale"); break;
                case "comment": break;
                default: throw new ContentException(file, null, kv.Key, "unknown material key");
            }
        }
        return m;
    }

    /// <summary>
    /// Raw arrays must be handled before the parts: their indices are checked against verts.Count,
    /// which at that point counts raw vertices only. Parts then append after them and compute their
    /// own indices.
    /// </summary>
    public static Mesh ParseMesh(string text, string file)
    {
        var o = ParseObject(text, file);
        var verts = new List<Vector3>(); var cols = new List<Color>(); var tris = new List<int>();
        foreach (var kv in o)
            if (kv.Key is not ("parts" or "vertices" or "triangles" or "colors" or "comment" or "name"))
                throw new ContentException(file, null, kv.Key, "unknown mesh key");
        // A JSON null reads as a C# null here, so "vertices": null counts as absent.
        if (o["vertices"] is JsonNode vn)
        {
            var f = Floats(vn, file, "vertices");
            if (f.Length % 3 != 0) throw new ContentException(file, null, "vertices", "needs three numbers per vertex");
            for (int i = 0; i < f.Length; i += 3) verts.Add(new Vector3(f[i], f[i + 1], f[i + 2]));
            var t = Floats(o["triangles"] ?? throw new ContentException(file, null, "triangles", "raw vertices need triangles"), file, "triangles");
            if (t.Length % 3 != 0) throw new ContentException(file, null, "triangles", "needs three indices per triangle");
            foreach (var x in t)
            {
                int i = (int)x;
                // Indices arrive as floats, so the comparison with x rejects fractions. With 4
                // vertices, 3 passes, 4 is out of range, and 2.5 is cut to 2, which differs from
                // 2.5 and throws.
                if (i < 0 || i >= verts.Count || i != x) throw new ContentException(file, null, "triangles", "index " + Num.G7(x) + " is not a vertex");
                tris.Add(i);
            }
            if (o["colors"] is JsonArray ca)
            {
                if (ca.Count != verts.Count) throw new ContentException(file, null, "colors", "needs one colour per vertex");
                for (int i = 0; i < ca.Count; i++) cols.Add(Col(ca[i], file, "colors[" + i + "]"));
            }
            else for (int i = 0; i < verts.Count; i++) cols.Add(Color.white);
        }
        if (o["parts"] is JsonNode pn)
        {
            if (pn is not JsonArray parts) throw new ContentException(file, null, "parts", "must be a list");
            for (int i = 0; i < parts.Count; i++)
            {
                var where = "parts[" + i + "]";
                if (parts[i] is not JsonObject p) throw new ContentException(file, where, null, "each part must be an object");
                AddPart(p, file, where, verts, cols, tris);
            }
        }
        // Catches an empty "parts" list as well as a file with neither key.
        if (verts.Count == 0) throw new ContentException(file, null, null, "a mesh needs parts or vertices");
        var mesh = new Mesh { name = Path.GetFileName(file) };
        mesh.vertices = verts.ToArray();
        mesh.colors = cols.ToArray();
        mesh.triangles = tris.ToArray();
        // Content files carry no normals, so they are computed once positions and triangles are
        // set.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// One set serves all shapes, so a key the chosen shape does not use, such as "rings" on a box,
    /// is accepted and has no effect. A new key must be added here as well as read in AddPart.
    /// </summary>
    static readonly HashSet<string> PartKeys = new() { "shape", "center", "rotation", "size", "radius", "radius2", "height", "sides", "rings", "color", "comment" };

    static void AddPart(JsonObject p, string file, string where, List<Vector3> verts, List<Color> cols, List<int> tris)
    {
        foreach (var kv in p) if (!PartKeys.Contains(kv.Key)) throw new ContentException(file, where, kv.Key, "unknown part key");
        var shape = p["shape"] is JsonNode sn ? Str(sn, file, where + ".shape") : throw new ContentException(file, where, "shape", "a part needs a shape");
        var center = p["center"] is JsonNode cn ? V3(cn, file, where + ".center") : Vector3.Zero;
        var rot = p["rotation"] is JsonNode rn ? Mathf.Euler(V3(rn, file, where + ".rotation")) : Quaternion.Identity;
        var color = p["color"] is JsonNode coln ? Col(coln, file, where + ".color") : Color.white;
        // Reads an optional number, giving def when the key is absent. Wrapping the value in a
        // one-item list reuses the checks in Floats. The clone is needed because a JsonNode can
        // have only one parent, and n already belongs to p.
        float F(string key, float def)
        {
            if (p[key] is not JsonNode n) return def;
            var v = Floats(new JsonArray(n.DeepClone()), file, where + "." + key)[0];
            if (v < 0) throw new ContentException(file, where, key, "cannot be negative");
            return v;
        }
        // The cast drops the fraction, so 8.9 gives 8 and 2.9 gives 2, which is refused. This runs
        // before the shape is looked at, so a bad "sides" fails a box too.
        int sides = (int)F("sides", 8);
        if (sides is < 3 or > 64) throw new ContentException(file, where, "sides", "must be 3 to 64");
        var local = new List<Vector3>();
        switch (shape)
        {
            case "box":
            case "wedge":
            {
                var s = p["size"] is JsonNode zn ? V3(zn, file, where + ".size") : Vector3.One;
                if (s.X < 0 || s.Y < 0 || s.Z < 0) throw new ContentException(file, where, "size", "cannot be negative");
                // The box helpers take half sizes: a size of 2, 1, 4 gives 1, 0.5, 2, so the solid
                // spans -1 to 1 in X.
                var h = s * 0.5f;
                if (shape == "box") Box(local, h); else Wedge(local, h);
                break;
            }
            case "cylinder":
            case "cone":
            {
                float r = F("radius", 0.5f), hgt = F("height", 1f);
                // A cone is a cylinder with a top radius of 0. Without "radius2" a cylinder takes
                // the bottom radius and has straight walls.
                float r2 = shape == "cone" ? 0 : F("radius2", r);
                Cylinder(local, r, r2, hgt, sides);
                break;
            }
            case "sphere":
            {
                float r = F("radius", 0.5f);
                int rings = (int)F("rings", 4);
                // Two rings are the least that work, since the first and the last ring each close
                // one pole.
                if (rings is < 2 or > 32) throw new ContentException(file, where, "rings", "must be 2 to 32");
                Sphere(local, r, rings, sides);
                break;
            }
            default: throw new ContentException(file, where, "shape", "unknown shape '" + shape + "' (box, wedge, cylinder, cone, sphere)");
        }
        foreach (var v in local)
        {
            // The index is taken before the vertex is added, so it points at the vertex about to
            // be appended. Every corner gets its own vertex even where positions coincide, which
            // keeps faces from sharing normals and so gives flat shading. A box yields 6 faces of
            // 6 corners, 36 vertices.
            tris.Add(verts.Count);
            // The rotation comes first, so a part turns about its own centre and not about the
            // mesh origin.
            verts.Add(center + Vector3.Transform(v, rot));
            cols.Add(color);
        }
    }

    // Each helper appends triangles (three vertices each, clockwise seen from outside).
    static void Quad(List<Vector3> o, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Splits along the a-c diagonal; both triangles keep the winding of a, b, c, d, so callers
        // must pass the corners in clockwise order around the edge.
        o.Add(a); o.Add(b); o.Add(c);
        o.Add(a); o.Add(c); o.Add(d);
    }

    static void Box(List<Vector3> o, Vector3 h)
    {
        // Turns corner signs of -1 or 1 into a position by scaling them with the half size.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Quad(o, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));  // front (-Z)
        Quad(o, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));      // back (+Z)
        Quad(o, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));  // left (-X)
        Quad(o, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));      // right (+X)
        Quad(o, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));      // top (+Y)
        Quad(o, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));  // bottom (-Y)
    }

    static void Wedge(List<Vector3> o, Vector3 h)
    {
        // A ramp: full height at -Z, zero at +Z.
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Quad(o, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
        // The slope runs from the top edge at -Z down to the bottom edge at +Z, so there is no
        // separate +Z face.
        Quad(o, P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, -1));
        // The two sides are single triangles, -X here and +X next, listed in opposite order
        // because they are seen from opposite sides.
        o.Add(P(-1, -1, 1)); o.Add(P(-1, 1, -1)); o.Add(P(-1, -1, -1));
        o.Add(P(1, -1, -1)); o.Add(P(1, 1, -1)); o.Add(P(1, -1, 1));
        Quad(o, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
    }

    static void Cylinder(List<Vector3> o, float r, float r2, float hgt, int n)
    {
        float y0 = -hgt * 0.5f, y1 = hgt * 0.5f;
        for (int i = 0; i < n; i++)
        {
            // Both angles come from the index rather than a running sum, so rounding does not
            // build up around the circle. With n = 4, segment 1 spans a quarter to a half turn.
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * r + new Vector3(0, y0, 0); var b1 = d1 * r + new Vector3(0, y0, 0);
            var t0 = d0 * r2 + new Vector3(0, y1, 0); var t1 = d1 * r2 + new Vector3(0, y1, 0);
            // Angles run counter-clockwise seen from above; seen from outside b0, t0, t1, b1 is clockwise.
            if (r2 > 0) Quad(o, b0, t0, t1, b1);
            else { o.Add(b0); o.Add(t0); o.Add(b1); }
            if (r2 > 0) { o.Add(new Vector3(0, y1, 0)); o.Add(t1); o.Add(t0); }
            // The bottom cap goes b0 to b1 while the top goes t1 to t0, because it faces down and
            // its winding must be reversed.
            o.Add(new Vector3(0, y0, 0)); o.Add(b0); o.Add(b1);
        }
    }

    static void Sphere(List<Vector3> o, float r, int rings, int n)
    {
        // Ring 0 is the top pole and the last ring the bottom pole. With 4 rings, ring 2 has phi
        // at a quarter turn, which puts it on the equator at full radius.
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings;
            float th = MathF.Tau * seg / n;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * r;
        }
        for (int ring = 0; ring < rings; ring++)
            for (int s = 0; s < n; s++)
            {
                var a = P(ring, s); var b = P(ring, s + 1); var c = P(ring + 1, s + 1); var d = P(ring + 1, s);
                // In the first ring a and b are both the top pole, and in the last c and d meet at
                // the bottom pole. A quad there would add a triangle without area, so only the
                // other one is emitted.
                if (ring == 0) { o.Add(a); o.Add(c); o.Add(d); }
                else if (ring == rings - 1) { o.Add(a); o.Add(b); o.Add(d); }
                else Quad(o, a, b, c, d);
            }
    }

    /// <summary>
    /// Numbers and booleans are not converted to text, and a null node throws too.
    /// </summary>
    static string Str(JsonNode n, string file, string field)
        => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ContentException(file, null, field, "must be text");

    /// <summary>
    /// An empty list gives an empty array, so callers that need a certain count check the length
    /// themselves. The finite check is made on the double, before it is narrowed to float.
    /// </summary>
    static float[] Floats(JsonNode n, string file, string field)
    {
        if (n is not JsonArray a) throw new ContentException(file, null, field, "must be a list of numbers");
        var r = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)) r[i] = (float)d;
            else throw new ContentException(file, null, field, "item " + i + " is not a number");
        }
        return r;
    }

    static Vector3 V3(JsonNode n, string file, string field)
    {
        var f = Floats(n, file, field);
        if (f.Length != 3) throw new ContentException(file, null, field, "must be three numbers");
        return new Vector3(f[0], f[1], f[2]);
    }

    static Vector2 V2(JsonNode n, string file, string field)
    {
        var f = Floats(n, file, field);
        if (f.Length != 2) throw new ContentException(file, null, field, "must be two numbers");
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// Text that is not a valid hex colour throws instead of falling back to a default.
    /// </summary>
    static Color Col(JsonNode n, string file, string field)
    {
        var s = Str(n, file, field);
        return Color.TryParseHex(s, out var c) ? c : throw new ContentException(file, null, field, "bad colour '" + s + "'");
    }
}
