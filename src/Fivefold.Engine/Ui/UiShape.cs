namespace Fivefold.Engine.Ui;

/// <summary>The procedural shapes an image draws; the arrow points along the element's +x axis.</summary>
public enum UiShape { Rectangle, RoundedRectangle, Circle, Arrow }
