using System.Numerics;
using Guide.Models;
using Guide.Scenes;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests;

/// <summary>Exhibits for scene tests: half-metre cubes made models by the world-map scene's own section.</summary>
internal static class CubeExhibit
{
    /// <summary>A model whose mesh is a half-metre cube standing on its origin, its info canvas at canvasAt above it.</summary>
    public static Model Create(WorldMapParts parts, string name, Transform holder, Vector3 position, Vector3 canvasAt)
    {
        var go = new GameObject(name, holder);
        go.Transform.Position = position;
        var mesh = new GameObject("Mesh", go.Transform);
        mesh.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        mesh.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        mesh.AddComponent<MeshFilter>().SharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>();
        var model = WorldMapScene.Exhibit(parts.Controllers.Objects, go, name, name, parts.Camera.Transform);
        model.informationCanvas!.Transform.LocalPosition = canvasAt;
        return model;
    }
}
