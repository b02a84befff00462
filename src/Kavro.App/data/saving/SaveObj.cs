namespace Kavro.App.Data;

/// <summary>The roster document: the characters in creation order and the watermark.</summary>
public class SaveObj
{
    public List<CharectorObj> charectors = [];
    public WaterMarkModel WaterMark = new();
}
