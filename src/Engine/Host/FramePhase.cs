namespace BlockShelf.Engine.Host;

/// <summary>Points in the frame where engine systems (event routing, layout) plug in.</summary>
public enum FramePhase
{
    /// <summary>After fixed updates: route this frame's input events.</summary>
    Input,
    /// <summary>After late updates: lay out what changed.</summary>
    Layout,
    /// <summary>After layout: cameras render into their render textures.</summary>
    Render,
    /// <summary>Submit the frame for drawing.</summary>
    Draw,
}
