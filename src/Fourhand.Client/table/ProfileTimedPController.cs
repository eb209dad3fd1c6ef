/*
 * Carries one integer, profileTime, which stays zero until other code assigns it.
 */
using Fourhand.Client.Scene;

namespace Fourhand.Client.Table;

public sealed class ProfileTimedPController : Component
{
    public int profileTime;
}
