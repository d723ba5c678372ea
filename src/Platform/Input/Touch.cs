using System.Numerics;

namespace MotoPursuit.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen during this frame. Positions are in pixels with the origin at the top-left corner
/// (like <see cref="Input.mousePosition"/>); <see cref="deltaPosition"/> is the movement since the previous frame.
/// </summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
