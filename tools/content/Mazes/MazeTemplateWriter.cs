/*
 * Serialises a maze design into two JSON documents: Write gives the scene template and WritePlan
 * the steps for the bot. Both stream tokens in order through a Utf8JsonWriter, so the calls must
 * nest exactly as the JSON does. Wall, Gate, Lock, Sink, Exit, Label and Node each write a whole
 * node object; Transform adds properties to a node that is already open, while Renderer and
 * BoxCollider add elements to an open "components" array. Write reads design.Target, so the
 * targets have to be set beforehand, as MazeTargets.Calibrated does.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tumblewise.Content.Mazes;

/// <summary>
/// Writes a maze as the template the level loads ("MazePrefab/&lt;name&gt;"): a root with
/// <c>Player</c> and <c>PhysicsSpace</c>, the child "Balls", the back plate, walls, gates (body as
/// child 0, label as child 1), chain locks, sinks and the exit with its <c>EndPoint</c>.
/// </summary>
public static class MazeTemplateWriter
{
    private const string Materials = "res:Game/Materials/";
    /// <summary>
    /// Indexed by WallPiece.Material. Entry 1 also covers the back plate, and the order matches the
    /// wall colours in MazePreview.
    /// </summary>
    private static readonly string[] MazeMaterials = ["Maze0", "Maze1", "Maze2", "Lock"];

    public static byte[] Write(MazeDesign design)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", design.Name);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "Tumblewise.Player");
            w.WriteNumber("startCount", design.StartCount);
            w.WriteNumber("targetCount", design.Target);
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteString("type", "Engine.Physics.PhysicsSpace");
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("children");
            Node(w, "Balls", null, null, null);
            Backplate(w, design);
            // Wall takes a finished name while the other writers take the index, so the lambda
            // builds "Wall1", "Wall2" and so on.
            Group(w, "Walls", design.Walls, (wr, piece, i) => Wall(wr, "Wall" + i, piece));
            Group(w, "Gates", design.Gates, Gate);
            // The group name "Locks" is part of the label paths written in Lock, so both have to
            // change together.
            Group(w, "Locks", design.Locks, (wr, l, i) => Lock(wr, l, i));
            Group(w, "Sinks", design.Sinks, Sink);
            // The exit hangs directly under the root, not in a group, and is left out when the
            // design has none.
            if (design.Exit is { } exit) Exit(w, exit);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Writes a parent node without a transform, so the items keep their maze coordinates. An empty
    /// list writes no node at all, and the index handed to each starts at 1.
    /// </summary>
    private static void Group<T>(Utf8JsonWriter w, string name, List<T> items, Action<Utf8JsonWriter, T, int> each)
    {
        if (items.Count == 0) return;
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteStartArray("children");
        for (int i = 0; i < items.Count; i++) each(w, items[i], i + 1);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Backplate(Utf8JsonWriter w, MazeDesign design)
    {
        // A disc for round outlines, a box for square ones: a thin slab behind the walls.
        var pts = design.Backplate;
        // Distance from the origin to the furthest corner. Max throws on an empty list, so a
        // design needs an outline before it is written.
        float max = pts.Max(p => p.Length());
        float min = MinDistanceToEdges(pts);
        bool square = design.Shape is "square" or "zigzag";
        w.WriteStartObject();
        w.WriteString("name", "Back");
        // The box takes both its side and its angle from the first edge and sits at the origin.
        // That fits an outline that is a square centred there; the other corners are not looked
        // at.
        if (square)
        {
            float angle = Angles.Of(pts[1] - pts[0]);
            float side = Vector2.Distance(pts[0], pts[1]);
            Transform(w, Vector2.Zero, MazeScale.BackZ, angle, new Vector3(side, side, 0.1f));
            w.WriteStartArray("components");
            Renderer(w, "Box", MazeMaterials[1]);
            w.WriteEndArray();
        }
        else
        {
            // The disc's radius lies midway between the corner distance and the edge distance,
            // plus a small margin. For a hexagon with corners at 3, the edges are about 2.598
            // away, giving 2.799 + 0.08 = 2.879.
            float r = (max + min) / 2 + 0.08f;
            w.WriteStartArray("position"); Num(w, 0); Num(w, 0); Num(w, MazeScale.BackZ); w.WriteEndArray();
            // The thin middle scale value below is the cylinder's axis, y. The quarter turn about
            // x points that axis along z, so the disc faces the camera.
            w.WriteStartArray("rotation"); Num(w, 90); Num(w, 0); Num(w, 0); w.WriteEndArray();
            w.WriteStartArray("scale"); Num(w, 2 * r); Num(w, 0.05f); Num(w, 2 * r); w.WriteEndArray();
            w.WriteStartArray("components");
            Renderer(w, "Cylinder", MazeMaterials[1]);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Finds the distance from the origin to the nearest point of the closed outline. For the edge
    /// from (2, -1) to (2, 3), t is 4 / 16 = 0.25, the nearest point is (2, 0) and the distance is
    /// 2.
    /// </summary>
    private static float MinDistanceToEdges(List<Vector2> pts)
    {
        float best = float.MaxValue;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            // The remainder joins the last point back to the first; without it the closing edge
            // would be missed.
            var b = pts[(i + 1) % pts.Count];
            var d = b - a;
            // Clamping keeps the nearest point on the edge itself rather than on its extension.
            // When two neighbouring points coincide, the lower bound avoids 0 / 0 and t becomes 0,
            // which leaves the point a.
            float t = Math.Clamp(-Vector2.Dot(a, d) / Math.Max(1e-6f, d.LengthSquared()), 0, 1);
            best = Math.Min(best, (a + d * t).Length());
        }
        return best;
    }

    private static void Wall(Utf8JsonWriter w, string name, WallPiece piece)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        // The node's scale carries the wall's size, which is why the collider below is a unit
        // square. Gates, sinks and the exit do the reverse: their node is unscaled and the
        // collider holds the size.
        Transform(w, piece.Center, 0, piece.AngleDeg, new Vector3(piece.Length, piece.Thickness, MazeScale.WallDepth));
        w.WriteStartArray("components");
        // A material number out of range is pulled to the nearest entry: -1 gives "Maze0" and 7
        // gives "Lock".
        Renderer(w, "Box", MazeMaterials[Math.Clamp(piece.Material, 0, MazeMaterials.Length - 1)]);
        BoxCollider(w, Vector2.One, trigger: false);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The three switches on Kind choose component, material and name prefix and must stay in step.
    /// Division is the default in each, so a newly added kind would be written as a division until
    /// it gets its own case.
    /// </summary>
    private static void Gate(Utf8JsonWriter w, GateSpec gate, int index)
    {
        string component = gate.Kind switch
        {
            GateKind.Multiply => "Tumblewise.Multiplicator",
            GateKind.Subtract => "Tumblewise.Subtraction",
            _ => "Tumblewise.Division",
        };
        string material = gate.Kind switch
        {
            GateKind.Multiply => "Gate0",
            GateKind.Subtract => "GateMinus",
            _ => "GateDivide",
        };
        // The second gate, a multiplier by 3, becomes "X3_2". The index keeps names distinct when
        // two gates have the same kind and number.
        string name = gate.Kind switch
        {
            GateKind.Multiply => "X",
            GateKind.Subtract => "Minus",
            _ => "Divide",
        } + gate.N.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("name", name);
        // No scale on the gate node, so the label under it is not stretched to the gate's shape.
        // The body child carries the size instead.
        Transform(w, gate.Center, 0, gate.AngleDeg, null);
        w.WriteStartArray("components");
        BoxCollider(w, new Vector2(gate.Span, gate.Depth), trigger: true);
        w.WriteStartObject();
        w.WriteString("type", component);
        w.WriteNumber("n", gate.N);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("children");
        // Child 0 the body, child 1 the label: the gates find them by position.
        w.WriteStartObject();
        w.WriteString("name", "Body");
        Transform(w, Vector2.Zero, 0, 0, new Vector3(gate.Span, gate.Depth, 0.5f));
        w.WriteStartArray("components");
        Renderer(w, "Box", material);
        w.WriteEndArray();
        w.WriteEndObject();
        Label(w, "Label", Vector2.Zero, gate.Label, 0.5f, "#FFFFFFFF");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The lock node sits at the door, turned with it, and holds the solid bar, the counting
    /// trigger and two labels. Positions given in maze coordinates must therefore be moved and
    /// turned back into the door's frame first.
    /// </summary>
    private static void Lock(Utf8JsonWriter w, LockSpec l, int index)
    {
        string name = "Lock" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var door = l.Door;
        w.WriteStartObject();
        w.WriteString("name", name);
        Transform(w, door.Center, 0, door.AngleDeg, null);
        w.WriteStartArray("children");
        w.WriteStartObject();
        w.WriteString("name", "Bar");
        Transform(w, Vector2.Zero, 0, 0, new Vector3(door.Length, door.Thickness, MazeScale.WallDepth * 0.9f));
        w.WriteStartArray("components");
        Renderer(w, "Box", "Lock");
        BoxCollider(w, Vector2.One, trigger: false);
        w.WriteEndArray();
        w.WriteEndObject();

        // The trigger in the lock's own frame: the door is turned by its angle, the trigger by its own.
        var local = Rotate(l.TriggerCenter - door.Center, -door.AngleDeg);
        w.WriteStartObject();
        w.WriteString("name", "Trigger");
        // The parent adds the door's angle again, so it is subtracted here. For a door at (2, 0)
        // turned by 90 degrees and a trigger at (2, 1), the offset (0, 1) becomes (1, 0) in the
        // door's frame.
        Transform(w, local, 0, l.TriggerAngleDeg - door.AngleDeg, null);
        w.WriteStartArray("components");
        BoxCollider(w, l.TriggerSize, trigger: true);
        w.WriteStartObject();
        w.WriteString("type", "Tumblewise.ChainTrigger");
        w.WriteNumber("finalCount", l.FinalCount);
        w.WriteString("finalScore", $"@Locks/{name}/Need");
        w.WriteString("baseScore", $"@Locks/{name}/Count");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();

        // Count and need side by side over the trigger, upright to the camera.
        var mid = Rotate(l.TriggerCenter - door.Center, -door.AngleDeg);
        // Side by side on the screen while the maze is upright, whichever way the door runs.
        var along = Rotate(new Vector2(0.3f, 0f), -door.AngleDeg);
        // The anchors lie 0.03 either side of the middle. The count is right-aligned and the need
        // left-aligned, so they grow away from each other and read as "0/10" even when the count
        // gains digits.
        Label(w, "Count", mid - along * 0.1f, "0", 0.42f, "#FFFFFFFF", "Right");
        Label(w, "Need", mid + along * 0.1f, "/" + l.FinalCount.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.42f, "#FFE9A8FF", "Left");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Sink(Utf8JsonWriter w, SinkSpec sink, int index)
    {
        w.WriteStartObject();
        w.WriteString("name", "Sink" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Transform(w, sink.Center, 0, sink.AngleDeg, null);
        w.WriteStartArray("components");
        BoxCollider(w, sink.Size, trigger: true);
        w.WriteStartObject();
        w.WriteString("type", "Tumblewise.DestroyBal");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("children");
        w.WriteStartObject();
        w.WriteString("name", "Hole");
        // With z growing away from the camera, the hole's front face is at 0.2 - 0.15 = 0.05 and
        // the rim's at 0.25 - 0.1 = 0.15. The hole thus covers the middle of the rim, which shows
        // as a border 0.06 wide on each side.
        Transform(w, Vector2.Zero, 0.2f, 0, new Vector3(sink.Size.X, sink.Size.Y, 0.3f));
        w.WriteStartArray("components");
        Renderer(w, "Box", "Sink");
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("name", "Rim");
        Transform(w, Vector2.Zero, 0.25f, 0, new Vector3(sink.Size.X + 0.12f, sink.Size.Y + 0.12f, 0.2f));
        w.WriteStartArray("components");
        Renderer(w, "Box", "SinkRing");
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Exit(Utf8JsonWriter w, ExitSpec exit)
    {
        w.WriteStartObject();
        w.WriteString("name", "Exit");
        Transform(w, exit.Center, 0, exit.AngleDeg, null);
        w.WriteStartArray("components");
        BoxCollider(w, exit.Size, trigger: true);
        w.WriteStartObject();
        w.WriteString("type", "Tumblewise.EndPoint");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteStartArray("children");
        w.WriteStartObject();
        w.WriteString("name", "Glow");
        // The strip lies along the lower edge in the exit's own frame, covering 0.04 to 0.20 above
        // it. For an exit 1 high its centre is at y = -0.38. It has no collider, so the trigger on
        // the parent does the detecting.
        Transform(w, new Vector2(0, -exit.Size.Y / 2 + 0.12f), 0.1f, 0, new Vector3(exit.Size.X * 0.9f, 0.16f, 0.6f));
        w.WriteStartArray("components");
        Renderer(w, "Box", "Exit");
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a text node with a position but no rotation or scale. LabelZ counts from the parent,
    /// so the parent has to sit at z 0, as the gate and lock nodes do, for the text to float in
    /// front of the walls.
    /// </summary>
    private static void Label(Utf8JsonWriter w, string name, Vector2 at, string text, float size, string colour, string alignment = "Center")
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteStartArray("position"); Num(w, at.X); Num(w, at.Y); Num(w, MazeScale.LabelZ); w.WriteEndArray();
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "Engine.Rendering.TextMesh3D");
        w.WriteString("Text", text);
        w.WriteNumber("FontSize", 96);
        Num(w, "CharacterSize", size);
        w.WriteString("Color", colour);
        w.WriteString("Alignment", alignment);
        w.WriteBoolean("Bold", true);
        // Upright to the camera however the maze is turned, so the numbers stay readable.
        w.WriteBoolean("Billboard", true);
        w.WriteNumber("OutlineWidth", 7);
        w.WriteString("OutlineColor", "#000000aa");
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Without a position the node gets no transform at all, and angle and scale are then ignored.
    /// </summary>
    private static void Node(Utf8JsonWriter w, string name, Vector2? at, float? angle, Vector3? scale)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        if (at is { } p) Transform(w, p, 0, angle ?? 0, scale);
        w.WriteEndObject();
    }

    /// <summary>
    /// Must be called while a node object is open and outside its arrays. A zero angle and a
    /// missing scale are left out to be taken as defaults by the reader, whereas the position is
    /// written even at the origin.
    /// </summary>
    private static void Transform(Utf8JsonWriter w, Vector2 at, float z, float angleDeg, Vector3? scale)
    {
        w.WriteStartArray("position"); Num(w, at.X); Num(w, at.Y); Num(w, z); w.WriteEndArray();
        if (angleDeg != 0) { w.WriteStartArray("rotation"); Num(w, 0); Num(w, 0); Num(w, angleDeg); w.WriteEndArray(); }
        if (scale is { } s) { w.WriteStartArray("scale"); Num(w, s.X); Num(w, s.Y); Num(w, s.Z); w.WriteEndArray(); }
    }

    private static void Renderer(Utf8JsonWriter w, string primitive, string material)
    {
        w.WriteStartObject();
        w.WriteString("type", "Engine.Rendering.MeshRenderer");
        w.WriteString("Primitive", primitive);
        w.WriteString("Material", Materials + material);
        w.WriteEndObject();
    }

    /// <summary>
    /// The size is in the node's own units, before its scale. A solid collider is marked by the
    /// absence of IsTrigger.
    /// </summary>
    private static void BoxCollider(Utf8JsonWriter w, Vector2 size, bool trigger)
    {
        w.WriteStartObject();
        w.WriteString("type", "Engine.Physics.BoxCollider");
        w.WriteStartArray("Size"); Num(w, size.X); Num(w, size.Y); w.WriteEndArray();
        if (trigger) w.WriteBoolean("IsTrigger", true);
        w.WriteEndObject();
    }

    /// <summary>
    /// Turns counterclockwise for positive degrees with y up: (1, 0) by 90 gives (0, 1). Passing
    /// the negated angle of a node takes an offset into that node's frame.
    /// </summary>
    internal static Vector2 Rotate(Vector2 v, float deg)
    {
        float c = MathF.Cos(deg * MathF.PI / 180f), s = MathF.Sin(deg * MathF.PI / 180f);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // Four decimals: enough for a maze, and the text does not depend on the last bit of a sine.
    private static void Num(Utf8JsonWriter w, float v) => w.WriteNumberValue(Math.Round((double)v, 4));

    /// <summary>
    /// Rounds like the overload above but writes a named property, so it belongs in an object and
    /// the other in an array. NaN or infinity from broken geometry makes the writer throw.
    /// </summary>
    private static void Num(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, Math.Round((double)v, 4));

    /// <summary>The solution as the bot reads it ("MazePlans/&lt;name&gt;").</summary>
    public static byte[] WritePlan(MazeDesign design)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("maze", design.Name);
            w.WriteString("family", design.Family.ToString());
            w.WriteString("route", design.Route);
            w.WriteNumber("expected", design.Expected);
            // The peak is the measured one from the compiled calibration table, not
            // design.ExpectedPeak. An uncalibrated maze has no "peak" property.
            if (MazeCalibration.Results.TryGetValue(design.Name, out var measured)) w.WriteNumber("peak", measured.Peak);
            Steps(w, "steps", design.Plan);
            // An empty careless plan is left out, while "steps" is written even when it has no
            // entries.
            if (design.CarelessPlan.Count > 0) Steps(w, "careless", design.CarelessPlan);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void Steps(Utf8JsonWriter w, string name, List<PlanStep> steps)
    {
        w.WriteStartArray(name);
        foreach (var step in steps)
        {
            w.WriteStartObject();
            Num(w, "angle", step.AngleDeg);
            Num(w, "speed", step.Speed);
            Num(w, "hold", step.Hold);
            Num(w, "timeout", step.Timeout);
            w.WriteString("note", step.Note);
            // Lock and Clear are optional: a null one leaves its property out. An empty Clear list
            // still writes an empty array, so the two cases stay distinct for the reader.
            if (step.Lock is { } lockPath) w.WriteString("lock", lockPath);
            if (step.Clear is { } clear)
            {
                w.WriteStartArray("clear");
                foreach (var p in clear) { w.WriteStartArray(); Num(w, p.X); Num(w, p.Y); w.WriteEndArray(); }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Byte sequences that are not valid UTF-8 become replacement characters instead of raising an
    /// error.
    /// </summary>
    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
