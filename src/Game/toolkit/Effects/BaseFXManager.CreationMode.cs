namespace Tolm.Core;

public partial class BaseFXManager
{
    /// <summary>How an effect slot produces its effect on each play.</summary>
    public enum CreationMode
    {
        /// <summary>A fresh copy each time, destroyed when its particles stop.</summary>
        INSTANTIATE,

        /// <summary>A copy from the slot's pool, released back when its particles stop.</summary>
        INSTANTIATE_POOLED,

        /// <summary>The one cached copy, moved and played again.</summary>
        CACHE_AND_PLAY,

        /// <summary>The one cached copy, moved, emitting a fixed burst into world space.</summary>
        CACHE_AND_EMIT,
    }
}
