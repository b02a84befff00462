using System.Numerics;
using Kavro.Platform.Input;

namespace Kavro.Platform.Window;

/// <summary>Where the window host reads the pointer from: its moves, presses, releases and wheel turns.</summary>
internal interface IPointerSource
{
    /// <summary>The pointer's latest position in window pixels.</summary>
    Vector2 Position { get; }

    /// <summary>Queues what the pointer did since the last call, in order.</summary>
    void Poll(InputSystem input);

    /// <summary>Lets go of what reading the pointer holds, when the window closes.</summary>
    void Close();
}
