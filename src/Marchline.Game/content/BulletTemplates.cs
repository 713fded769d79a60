/*
 * Turns a table of looks into one template factory per stage. Register walks the table and stores,
 * under the prefix plus the entry's index, a closure over that entry; Build runs when the closure
 * is given a World. Build makes an inactive root with the bullet component, lets the entry's
 * delegate fill a Render child, and adds a trigger sized by the entry.
 */
using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using static Marchline.Game.ModelParts;

namespace Marchline.Game;

/// <summary>
/// The crowd's bullets "Prefabs/Bullet/&lt;stage&gt;", one per age stage, growing with the stage's gun: a small
/// pellet, a round, a brass rifle shell, a red tracer, a plasma bolt, a spinning star and a cannon ball.
/// Each carries a small sphere volume that meets enemies and pillars but never the crowd.
/// </summary>
internal static class BulletTemplates
{
    public const string PREFIX = GameConstants.PATH_PREFAB_BULLET;

    private delegate void Model(World world, Node render);

    private sealed record Look(string Name, float Radius, Model Build);

    /// <summary>
    /// The position in this table is the number in the template path: Pellet is PREFIX + "0",
    /// CannonBall PREFIX + "6". Inserting or moving an entry renumbers those after it, so a stage
    /// would get another bullet.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("Pellet", 0.16f, (w, r) => Glow(w, r, "Pellet", MeshShape.Sphere, Vector3.Zero, new Vector3(0.12f), Color.Rgb(255, 226, 90), 0.6f)),
        new("Round", 0.17f, (w, r) =>
        {
            // The capsule's long side is y (0.26); a quarter turn about x lays it along z. The
            // turn is set on the returned part's node.
            Glow(w, r, "Round", MeshShape.Capsule, Vector3.Zero, new Vector3(0.1f, 0.26f, 0.1f), Color.Rgb(255, 170, 60), 0.6f).Node.LocalRotation =
                MathUtil.FromEuler(90f, 0f, 0f);
        }),
        new("Shell", 0.18f, (w, r) =>
        {
            Part(w, r, "Case", MeshShape.Cylinder, new Vector3(0f, 0f, -0.04f), new Vector3(0.1f, 0.22f, 0.1f), Color.Rgb(214, 170, 60),
                new Vector3(90f, 0f, 0f));
            Part(w, r, "Tip", MeshShape.Cone, new Vector3(0f, 0f, 0.12f), new Vector3(0.1f, 0.12f, 0.1f), Color.Rgb(190, 120, 70),
                new Vector3(90f, 0f, 0f));
        }),
        new("Tracer", 0.18f, (w, r) =>
        {
            Glow(w, r, "Streak", MeshShape.Capsule, Vector3.Zero, new Vector3(0.09f, 0.55f, 0.09f), Color.Rgb(255, 60, 40), 0.8f).Node.LocalRotation =
                MathUtil.FromEuler(90f, 0f, 0f);
            Glow(w, r, "Head", MeshShape.Sphere, new Vector3(0f, 0f, 0.22f), new Vector3(0.11f), Color.Rgb(255, 230, 200), 0.9f);
        }),
        new("Plasma", 0.2f, (w, r) =>
        {
            Glow(w, r, "Core", MeshShape.Sphere, Vector3.Zero, new Vector3(0.18f), Color.Rgb(120, 220, 255), 0.9f);
            Glow(w, r, "Halo", MeshShape.Sphere, Vector3.Zero, new Vector3(0.28f, 0.28f, 0.4f), Color.Rgb(40, 120, 255, 140), 0.5f);
        }),
        new("Star", 0.22f, (w, r) =>
        {
            Glow(w, r, "Bar", MeshShape.Box, Vector3.Zero, new Vector3(0.42f, 0.08f, 0.08f), Color.Rgb(200, 110, 255), 0.7f);
            // Same box as Bar with x and z swapped, so the two cross flat in the xz plane.
            Glow(w, r, "Cross", MeshShape.Box, Vector3.Zero, new Vector3(0.08f, 0.08f, 0.42f), Color.Rgb(200, 110, 255), 0.7f);
            Glow(w, r, "Hub", MeshShape.Sphere, Vector3.Zero, new Vector3(0.16f), Color.Rgb(255, 220, 255), 0.9f);
        }),
        new("CannonBall", 0.26f, (w, r) =>
        {
            Glow(w, r, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.32f), Color.Rgb(90, 255, 170), 0.8f);
            Glow(w, r, "Ring", MeshShape.Torus, Vector3.Zero, new Vector3(0.44f, 0.05f, 0.44f), Color.Rgb(220, 255, 240), 0.9f);
        }),
    ];

    public static int Count => Looks.Length;

    public static void Register(ResourceLibrary resources)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            // The look local is declared inside the loop, so each closure keeps its own entry.
            resources.RegisterTemplate(PREFIX + i.ToString(CultureInfo.InvariantCulture), w => Build(w, look));
        }
    }

    private static Node Build(World world, Look look)
    {
        var root = world.CreateNode("Bullet" + look.Name, null, active: false);
        var bullet = root.AddComponent<SingleBullet>();
        var render = world.CreateNode("Render", root);
        look.Build(world, render);
        bullet.render = render;
        var volume = root.AddComponent<TriggerVolume>();
        volume.Shape = TriggerShape.Sphere;
        // The radius comes from the table, not from the model's scale, so resizing a model leaves
        // its hit volume as it was.
        volume.Radius = look.Radius;
        volume.Group = CrowdContent.CROWD_GROUP;
        return root;
    }
}
