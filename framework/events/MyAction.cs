/*
 * Gives each argument count its own delegate type; TypedHub compares these runtime types when
 * adding, so while a key holds a MyAction<int>, a MyAction<float> is refused there.
 */
namespace ostrum;

// The handler family of the typed hubs: zero to eight arguments, no result.

public delegate void MyAction();

public delegate void MyAction<T1>(T1 t1);

public delegate void MyAction<T1, T2>(T1 t1, T2 t2);

public delegate void MyAction<T1, T2, T3>(T1 t1, T2 t2, T3 t3);

public delegate void MyAction<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4);

public delegate void MyAction<T1, T2, T3, T4, T5>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5);

public delegate void MyAction<T1, T2, T3, T4, T5, T6>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6);

public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7);

public delegate void MyAction<T1, T2, T3, T4, T5, T6, T7, T8>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8);
