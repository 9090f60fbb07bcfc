/*
 * Defines three int-backed values, with Local as the default of an unset field.
 */
namespace PlexoAdSdk;

public enum XML
{
    Local = 0,
    Global = 1,
    AGlobal = 2,
}
