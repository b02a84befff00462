namespace Kavro.App.Data;

/// <summary>The user's watermark: text (empty for none), HTML colour and font name.</summary>
public class WaterMarkModel
{
    public string text = "";
    public string color = "#ffffff";
    public string font = "Brandon_med";

    public string getText() => text;
    public void setText(string text) => this.text = text;
    public string getColor() => color;
    public void setColor(string color) => this.color = color;
    public string getFont() => font;
    public void setFont(string font) => this.font = font;
}
