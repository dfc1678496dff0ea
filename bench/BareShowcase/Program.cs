using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Rendering;
using Mesh = Zovanteer.Engine.Rendering.Mesh;

// The showcase's sky and triangles drawn the plain Raylib way, as the baseline of the showcase's frame time:
// a 540 × 1170 window, the sky gradient over it, then the shaft (walls, floor, ledges) and the spiral of spinning
// small shapes, every triangle moved to world space on the CPU and handed to Raylib's own batch, back faces
// culled by GL. The shapes are the showcase's (the same meshes, sizes, places and spin); the colours are shaded
// with a fixed light on the CPU. It does not draw the showcase's rope, confetti or UI layer.
//
//     bare-showcase [--frames N] [--meshes N] [--draw batch|meshes] [--screenshot PATH]
//
// (default 1200 frames, 1000 meshes, batch; no frame cap, no vsync). "--draw meshes" uploads each shape once
// and draws every item with Raylib's DrawMesh and its default material instead (one draw call each).
//
// prints the same line as the game's frame-time run: "frames N: average … ms (… fps), 99th percentile … ms".

int frames = 1200, meshCount = 1000;
bool drawMeshes = false;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--meshes") meshCount = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--draw" && args[i + 1] is "batch" or "meshes") drawMeshes = args[i + 1] == "meshes";
    else if (args[i] == "--screenshot") screenshot = Path.GetFullPath(args[i + 1]);
    else
    {
        Console.Error.WriteLine($"bare-showcase: unknown option \"{args[i]}\" (--frames N, --meshes N, --draw batch|meshes, --screenshot PATH)");
        return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 1170, "bare showcase");

Mesh[] shapes =
{
    Meshes.Box(0.6f),
    Meshes.Sphere(0.36f, 8, 5),
    Meshes.Capsule(0.22f, 0.8f, 8, 1),
    Meshes.Cylinder(0.28f, 0.55f, 8),
    Meshes.Cone(0.34f, 0.7f, 8),
};
Color[] bright =
{
    new(255, 111, 145, 255), new(255, 200, 87, 255), new(96, 196, 255, 255), new(118, 222, 170, 255),
    new(178, 140, 255, 255), new(255, 150, 94, 255),
};

var items = new List<(Mesh Mesh, Vector3 Position, float Scale, Vector3 Axis, Color Color, bool Spins)>();
var wall = Meshes.Box(new Vector3(2f, 80f, 10f));
items.Add((wall, new Vector3(-7.5f, 20f, 4f), 1f, Vector3.UnitY, new Color(200, 190, 240, 255), false));
items.Add((wall, new Vector3(7.5f, 20f, 4f), 1f, Vector3.UnitY, new Color(180, 235, 215, 255), false));
items.Add((Meshes.Box(new Vector3(16f, 1f, 14f)), new Vector3(0f, -5.5f, 4f), 1f, Vector3.UnitY, new Color(255, 214, 190, 255), false));
var ledge = Meshes.Box(new Vector3(3f, 0.5f, 3f));
for (int i = 0; i < 6; i++)
    items.Add((ledge, new Vector3(i % 2 == 0 ? -4.6f : 4.6f, -2f + i * 4.2f, 1f), 1f, Vector3.UnitY, bright[(i + 2) % bright.Length], false));
var random = new Random(1);
for (int i = 0; i < meshCount; i++)
{
    float t = meshCount > 1 ? i / (float)(meshCount - 1) : 0f;
    float angle = t * MathF.PI * 2f * 9f;
    float ring = 2.2f + (i % 3) * 1.1f;
    var position = new Vector3(MathF.Cos(angle) * ring, -4f + t * 26f, 2f + MathF.Sin(angle) * ring);
    float scale = 0.9f + 0.5f * random.NextSingle();
    var axis = Vector3.Normalize(new Vector3(random.NextSingle() * 2f - 1f, 1f, random.NextSingle() * 2f - 1f));
    items.Add((shapes[i % shapes.Length], position, scale, axis, bright[i % bright.Length], true));
}

var uploaded = new Dictionary<Mesh, Raylib_cs.Mesh>();
var material = Raylib.LoadMaterialDefault();
if (drawMeshes)
    foreach (var item in items)
        if (!uploaded.ContainsKey(item.Mesh)) uploaded[item.Mesh] = Upload(item.Mesh);

var camera = new Camera3D(new Vector3(0f, 7f, -24f), new Vector3(0f, 5.5f, 0f), Vector3.UnitY, 55f, CameraProjection.Perspective);
var light = Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.45f));
var times = new double[frames];
var clock = Stopwatch.StartNew();
double last = 0;
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    double now = clock.Elapsed.TotalSeconds;
    times[frame] = now - last;
    last = now;
    float time = (float)now;

    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawRectangleGradientV(0, 0, 540, 1170, new Color(140, 200, 255, 255), new Color(255, 214, 230, 255));
    Raylib.BeginMode3D(camera);
    // Seen from outside the shapes wind clockwise: GL's "front" faces are their insides.
    Rlgl.SetCullFace(0);
    for (int i = 0; i < items.Count; i++)
    {
        var item = items[i];
        var rotation = item.Spins ? Quaternion.CreateFromAxisAngle(item.Axis, time * (0.6f + (i % 7) * 0.18f) + i) : Quaternion.Identity;
        Matrix4x4 world = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(item.Position);
        if (drawMeshes)
        {
            unsafe { material.Maps[0].Color = item.Color; }
            // Raylib's matrices are column-vector ones: the transpose of ours.
            Raylib.DrawMesh(uploaded[item.Mesh], material, Matrix4x4.Transpose(world));
        }
        else DrawShape(item.Mesh, world, item.Color, light);
    }
    Rlgl.DrawRenderBatchActive();
    Rlgl.SetCullFace(1);
    Raylib.EndMode3D();
    if (screenshot is not null && frame == frames - 1)
    {
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
Raylib.CloseWindow();

int counted = Math.Max(0, times.Length - 1);
var sorted = times.Skip(1).ToArray();
Array.Sort(sorted);
double average = counted > 0 ? sorted.Average() : 0;
double p99 = counted > 0 ? sorted[Math.Clamp((int)Math.Ceiling(0.99 * counted) - 1, 0, counted - 1)] : 0;
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frames {0}: average {1:0.00} ms ({2:0.0} fps), 99th percentile {3:0.00} ms ({4:0.0} fps)",
    counted, average * 1000, average > 0 ? 1 / average : 0, p99 * 1000, p99 > 0 ? 1 / p99 : 0));
return 0;

// A shape's triangles as a Raylib mesh on the GPU (16-bit indices), drawn with DrawMesh.
static unsafe Raylib_cs.Mesh Upload(Mesh shape)
{
    var mesh = new Raylib_cs.Mesh(shape.PositionArray.Length, shape.IndexArray.Length / 3);
    mesh.AllocVertices();
    mesh.AllocNormals();
    mesh.AllocIndices();
    var vertices = mesh.VerticesAs<Vector3>();
    var normals = mesh.NormalsAs<Vector3>();
    var indices = mesh.IndicesAs<ushort>();
    for (int i = 0; i < shape.PositionArray.Length; i++)
    {
        vertices[i] = shape.PositionArray[i];
        normals[i] = shape.NormalArray[i];
    }
    for (int i = 0; i < shape.IndexArray.Length; i++) indices[i] = (ushort)shape.IndexArray[i];
    Raylib.UploadMesh(ref mesh, false);
    return mesh;
}

// Every triangle through Raylib's batch, corners moved to world space here, one lit colour per corner.
static void DrawShape(Mesh mesh, in Matrix4x4 world, Color color, Vector3 light)
{
    var positions = mesh.PositionArray;
    var normals = mesh.NormalArray;
    var indices = mesh.IndexArray;
    Rlgl.CheckRenderBatchLimit(indices.Length);
    Rlgl.Begin(DrawMode.Triangles);
    for (int i = 0; i < indices.Length; i++)
    {
        int index = indices[i];
        Vector3 p = Vector3.Transform(positions[index], world);
        Vector3 n = Vector3.TransformNormal(normals[index], world);
        float shade = 0.55f + 0.45f * Math.Clamp(Vector3.Dot(Vector3.Normalize(n), light), 0f, 1f);
        Rlgl.Color4ub((byte)(color.R * shade), (byte)(color.G * shade), (byte)(color.B * shade), 255);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
    Rlgl.End();
}
