using DuvizUrurary.Graphics;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.Resource;

/// <summary>Draws into the spaces of a balloon: the text's top y, the left-space and the right-space rectangles.</summary>
public delegate void BalloonRender(GraphicsContext g, float textTop, RectangleF left, RectangleF right);
