namespace DuvizUrurary.Graphics;

/// <summary>A shader program as a material refers to it; its name identifies it in developer logs.</summary>
public class Shader
{
    public Shader(string name)
    {
        this.name = name ?? "";
    }

    public string name;
}
