using System.Numerics;

namespace Kavro.Platform.Animation;

/// <summary>Receives weighted samples of tracks while the animator builds a pose.</summary>
internal interface IPoseSink
{
    void Add(AnimationTrack track, Vector4 value, float weight);
}
