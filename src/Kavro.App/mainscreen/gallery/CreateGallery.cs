using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The gallery's carousel: its items show their thumbnail in a raw-image "Image".</summary>
public sealed class CreateGallery : SwipeCarousel;
