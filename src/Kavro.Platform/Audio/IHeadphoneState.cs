namespace Kavro.Platform.Audio;

/// <summary>What is known of headphones on the sound output: true or false, null while nobody can tell.</summary>
public interface IHeadphoneState
{
    bool? Headphones { get; }
}
