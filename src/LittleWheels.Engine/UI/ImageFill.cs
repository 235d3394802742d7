/*
 * Choices for Image.fillMethod: no fill, along one axis, or radial.
 */
namespace LittleWheels.Engine.UI;

public enum ImageFill { None, Horizontal, Vertical, Radial }
