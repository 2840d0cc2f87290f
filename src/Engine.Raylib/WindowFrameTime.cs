namespace BlockShelf.Engine.Raylib;

/// <summary>
/// How long one window frame took: the app's step alone (update, layout, drawing submitted), the step with its
/// drawing flushed and finished by the driver (so the renderer's own work is counted), and the whole frame from
/// start to start (also the buffer swap, finished, and the wait for the frame rate: the presented frame). <see cref="StepStarted"/> is the
/// stopwatch timestamp at which the step began.
/// </summary>
public readonly record struct WindowFrameTime(int Frame, double StepMilliseconds, double DrawnMilliseconds, double FrameMilliseconds, long StepStarted);
