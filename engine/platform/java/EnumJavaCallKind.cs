/*
 * Tags a JavaCall with the RecordingJavaBridge method that recorded it, such as GET_STATIC from
 * GetStaticObject.
 */
namespace engine;

public enum EnumJavaCallKind
{
    NEW_OBJECT,
    CALL,
    CALL_STATIC,
    GET_STATIC,
}
