/*
 * Creates a fixed scene of fog, light, camera and coloured boxes in the current world. Build sets
 * up the view first, then lays out the street along the z axis through Box, which returns the
 * object so that a caller can still turn it.
 */
using System.Numerics;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// A small street built in code, shown only when this build has no content loader (no scene source):
/// it keeps the window and its smoke test meaningful without content.
/// </summary>
public static class BuiltInBackdrop
{
    public static void Build()
    {
        var env = new SceneObject("Environment").AddComponent<SceneEnvironment>();
        env.Settings.Fog = true;
        env.Settings.FogStartDistance = 30f;
        env.Settings.FogEndDistance = 110f;
        // Comes after the settings so that it works with the fog values above.
        env.Apply();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.75f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 9f, -12f);
        camera.Transform.EulerAngles = new Vector3(25f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 55f;

        // Heights are stacked to avoid flicker between coplanar faces: grass tops out at 0, the
        // road at 0.02 and the lane marks at 0.04.
        Box("Grass", new Vector3(0f, -0.5f, 60f), new Vector3(80f, 1f, 160f), Color.Parse("#5DBB4C"));
        Box("Road", new Vector3(0f, 0.01f, 60f), new Vector3(8f, 0.02f, 160f), Color.Parse("#6E7175"));
        for (var z = -10; z < 140; z += 6)
        {
            Box("Lane", new Vector3(0f, 0.03f, z), new Vector3(0.25f, 0.02f, 2.5f), Color.Parse("#ECEBE4"));
        }

        var palette = new[] { "#B5533C", "#E2C58F", "#3E9C9A", "#F1E6CC" };
        for (var i = 0; i < 8; i++)
        {
            // Even houses stand left, odd ones right, 7 units apart from z = 4 to 53.
            var side = i % 2 == 0 ? -1f : 1f;
            var z = 4f + i * 7f;
            Box("House", new Vector3(side * 9f, 1.6f, z), new Vector3(5f, 3.2f, 5f), Color.Parse(palette[i % palette.Length]));
            var roof = Box("Roof", new Vector3(side * 9f, 3.2f, z), new Vector3(3.9f, 3.9f, 5.4f), Color.Parse("#7A3B2E"));
            // A square bar turned by 45 degrees shows its upper half as a gable: half the diagonal
            // of 3.9 is about 2.76, so the ridge is near 5.96.
            roof.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        }
    }

    private static SceneObject Box(string name, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
        return obj;
    }
}
