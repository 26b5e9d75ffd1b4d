using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>As <see cref="BalloonRender"/>, with the balloon's draw count.</summary>
public delegate void BalloonRender2(GraphicsContext g, float textTop, RectangleF left, RectangleF right, int frame);
