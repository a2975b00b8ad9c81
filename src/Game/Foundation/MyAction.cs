namespace QiaoKuai.Game.Foundation;

/// 我的动作 — an event-bus handler without arguments.
public delegate void MyAction();

/// 我的动作 — an event-bus handler with 1 argument.
public delegate void MyAction<T1>(T1 arg1);

/// 我的动作 — an event-bus handler with 2 arguments.
public delegate void MyAction<T1, T2>(T1 arg1, T2 arg2);

/// 我的动作 — an event-bus handler with 3 arguments.
public delegate void MyAction<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3);

/// 我的动作 — an event-bus handler with 4 arguments.
public delegate void MyAction<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);

/// 我的动作 — an event-bus handler with 5 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5);

/// 我的动作 — an event-bus handler with 6 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6);

/// 我的动作 — an event-bus handler with 7 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7);

/// 我的动作 — an event-bus handler with 8 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8);

/// 我的动作 — an event-bus handler with 9 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9);

/// 我的动作 — an event-bus handler with 10 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10);

/// 我的动作 — an event-bus handler with 11 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11);

/// 我的动作 — an event-bus handler with 12 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12);

/// 我的动作 — an event-bus handler with 13 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13);

/// 我的动作 — an event-bus handler with 14 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14);

/// 我的动作 — an event-bus handler with 15 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15);

/// 我的动作 — an event-bus handler with 16 arguments.
public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15, T16>(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7, T8 arg8, T9 arg9, T10 arg10, T11 arg11, T12 arg12, T13 arg13, T14 arg14, T15 arg15, T16 arg16);
