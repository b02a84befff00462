using Kavro.Platform.UI;

namespace Kavro.App.MainScreen;

/// <summary>The environment selector's carousel: its items show their picture in an image "Image".</summary>
public sealed class CreateProfile : SwipeCarousel;
