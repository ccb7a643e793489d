/// <summary>Sets one field of a pooled record in place.</summary>
internal delegate void RecordSetter<TRecord, in TValue>(ref TRecord record, TValue value)
    where TRecord : struct;
