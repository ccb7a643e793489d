using Tolm.Ads;

public sealed partial class RemoteParameterManager
{
    /// <summary>One parameter: its name, its remote key, its type and its value (the editor's until a remote one arrives).</summary>
    [Serializable]
    public sealed class RemoteParamterConfig
    {
        public enum ConfigType
        {
            STRING = 0,
            FLOAT = 1,
            BOOL = 2,
            INT = 3,
        }

        public string id = "";
        public string firebaseId = "";
        public ConfigType configType;
        public string stringValue = "";
        public float floatValue;
        public int intValue;
        public bool boolValue;

        internal RemoteParameterManager? owner;
        private float retrySeconds = 1f;
        private bool retryPending;

        /// <summary>The wait before the next read of a missing key.</summary>
        public float nextRetrySeconds => retrySeconds;

        /// <summary>Reads the remote value; when the key is missing (or the type unknown), reads again later.</summary>
        public void FetchValue()
        {
            if (retryPending)
            {
                return;
            }

            bool found;
            switch (configType)
            {
                case ConfigType.STRING:
                    (found, stringValue) = RemoteConfigManager.GetParameter(firebaseId, stringValue);
                    break;
                case ConfigType.FLOAT:
                    (found, floatValue) = RemoteConfigManager.GetParameter(firebaseId, floatValue);
                    break;
                case ConfigType.BOOL:
                    (found, boolValue) = RemoteConfigManager.GetParameter(firebaseId, boolValue);
                    break;
                case ConfigType.INT:
                    (found, intValue) = RemoteConfigManager.GetParameter(firebaseId, intValue);
                    break;
                default:
                    found = false;
                    break;
            }

            if (found)
            {
                return;
            }

            retryPending = true;
            var wait = retrySeconds;
            retrySeconds = Math.Min(retrySeconds * 2f, MaxRetrySeconds);
            CInvoker.InvokeDelayed(Retry, wait);
        }

        private void Retry()
        {
            retryPending = false;
            if (ReferenceEquals(owner, null) || owner)
            {
                FetchValue();
            }
        }
    }
}
