/*
 * Decides which setter Animator accepts: SetBool or SetTrigger.
 */
namespace Brennik.Engine.Animation;

public enum AnimatorParameterType { Bool, Trigger }
