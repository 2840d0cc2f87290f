using System.Numerics;

namespace BlockShelf.Engine.Rendering;

/// <summary>One triangle ready to draw: world corners, texture coordinates and its flat, lit colour.</summary>
public readonly record struct SceneTriangle(Vector3 A, Vector3 B, Vector3 C, Vector2 UvA, Vector2 UvB, Vector2 UvC, Color32 Color);
