using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>
/// The plunger, placed at the start cell's origin: a fixed sleeve at the bottom of the cabinet, the rod
/// that travels along the board's depth with its head and picture, and a spring of coils stretched between
/// a fixed anchor and the rod as it is pulled back.
/// </summary>
public static class PlungerTemplates
{
    public static Template PlungerTemplate() => new("Plunger", Plunger);

    public static SceneObject Plunger(GameRuntime rt)
    {
        var root = rt.Scene.Create("Plunger");
        var observable = root.AddComponent(new PlungerObservable());
        BoardTemplates.Part(rt, root, "Body", MeshKind.Cube, BoardTemplates.PaletteMaterial("Plunger Body", BoardTemplates.RegionPlungerBody),
            new Vector3(0, 0.2f, -2.5f), new Vector3(0.46f, 0.36f, 0.5f));

        // The rod: its own depth is the plunger's position (rest -1.25).
        var rod = rt.Scene.Create("Rod", root, new Vector3(0, 0, -1.25f));
        rod.layer = CursorManager.PlungerLayer;
        // The grab area reaches over the knob and the sleeve below it, where a player takes hold, and a little
        // round them; where it overlaps a tray piece the plunger takes the pointer first.
        var grab = rod.AddBoxCollider(new Vector3(1.1f, 0.8f, 2.1f), new Vector3(0, 0.25f, -0.7f));
        grab.pointerPriority = 1;
        BoardTemplates.Part(rt, rod, "Shaft", MeshKind.Cylinder, BoardTemplates.Solid("Plunger Shaft", new Color(0.78f, 0.8f, 0.84f)),
            new Vector3(0, 0.25f, -0.55f), new Vector3(0.1f, 1.1f, 0.1f), new Vector3(90, 0, 0));
        BoardTemplates.Part(rt, rod, "Head", MeshKind.Cylinder, BoardTemplates.Solid("Plunger Head", Color.white),
            new Vector3(0, 0.25f, 0.02f), new Vector3(0.34f, 0.08f, 0.34f), new Vector3(90, 0, 0));
        BoardTemplates.Part(rt, rod, "Knob", MeshKind.Sphere, BoardTemplates.PaletteMaterial("Plunger Knob", BoardTemplates.RegionAccent),
            new Vector3(0, 0.25f, -1.15f), new Vector3(0.3f, 0.3f, 0.3f));
        var picture = BoardTemplates.Part(rt, rod, "Head Picture", MeshKind.Sprite, BoardTemplates.Solid("Plunger Head Picture", Color.white),
            new Vector3(0, 0.45f, -1.15f), new Vector3(0.32f, 1, 0.32f));
        picture.renderer!.Unlit(transparent: true);

        // The spring: a chain of coils hanging south from a fixed anchor; each coil sits along its parent's
        // x axis, which the anchor turns to point north, so the pull spreads the chain southwards.
        var anchor = rt.Scene.Create("Spring", root, new Vector3(0, 0.25f, -0.62f));
        anchor.localEulerAngles = new Vector3(0, -90, 0);
        var springMaterial = BoardTemplates.PaletteMaterial("Plunger Spring", BoardTemplates.RegionPlungerSpring);
        var joints = new List<SceneObject>();
        var parent = anchor;
        for (int i = 0; i < 5; i++)
        {
            var joint = rt.Scene.Create("Coil Joint " + i, parent, new Vector3(-0.08f, 0, 0));
            BoardTemplates.Part(rt, joint, "Coil", MeshKind.Ring, springMaterial, Vector3.Zero, new Vector3(0.28f, 1, 0.28f), new Vector3(0, 0, 90));
            joints.Add(joint);
            parent = joint;
        }

        var sfx = BoardTemplates.EffectsSource(rt, rod);
        var aux = BoardTemplates.EffectsSource(rt, rod);
        var sounds = SoundSynth.Standard;
        var plunger = rod.AddComponent(new Game.Plunger
        {
            plungerHead = picture.renderer,
            audioSource = sfx,
            audioSource_Aux = aux,
            plunger_pull = sounds.PlungerPull,
            plunger_release = sounds.PlungerRelease,
            plunger_undo = sounds.PlungerUndo,
            coil_Joints = joints,
        });
        observable.plunger = plunger;
        return root;
    }
}
