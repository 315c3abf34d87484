/*
 * Selects whether Image applies its FillAmount or ignores it.
 */
namespace Kagemi.Engine;

public enum ImageType { Simple, Filled }
