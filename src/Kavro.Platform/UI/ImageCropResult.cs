using Kavro.Platform.Rendering;

namespace Kavro.Platform.UI;

/// <summary>How a crop ended: cancelled, or the picture as it was and the cut-out the user chose.</summary>
public sealed record ImageCropResult(bool Success, ImageData? Original, ImageData? Cropped);
